using Stardrift.Desktop;
using Stardrift.Desktop.CommandLine;

int code = OptionsParser.TryParse(args, out DesktopOptions? options, Console.Out, Console.Error);
if (code != OptionsParser.Continue) return code;
return GameLoop.Run(options!);
