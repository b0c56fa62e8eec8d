using Stardrift.Desktop;
using Stardrift.Desktop.CommandLine;

int code = OptionsParser.TryParse(args, out DesktopOptions? options, Console.Out, Console.Error);
if (code != OptionsParser.Continue) return code;
try
{
    return GameLoop.Run(options!);
}
catch (Exception e) when (!options!.Verbose)
{
    // Whatever got this far is said in one sentence; --verbose lets it through with all its details.
    Console.Error.WriteLine($"Stardrift stopped: {Stardrift.Host.Logging.OutsideText.Line(e.Message, 300)} (run with --verbose for the details).");
    return 70;
}
