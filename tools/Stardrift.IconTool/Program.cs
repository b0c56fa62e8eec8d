using Stardrift.IconTool;

// Writes the game's icons, painted from the ship mesh, into one folder: PNGs for the desktop entry,
// an .ico for the Windows program and an .icns for the macOS bundle.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Stardrift.IconTool OUTPUT-FOLDER");
    return 2;
}
try
{
    IconFiles.WriteAll(args[0]);
    Console.WriteLine("Icons written to " + Path.GetFullPath(args[0]));
    return 0;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("The icons could not be written to " + args[0] + ": " + e.Message);
    return 1;
}
