using Stardrift.Server;

ServerSetup.Build(args).Run();

/// <summary>The entry point, named so that tests can start the server in-process.</summary>
public partial class Program;
