/*
 * Turns the argument array into a DesktopOptions record, or into an exit code and a message when
 * the program should not start. TryParse declares the options, lets System.CommandLine match the
 * arguments against them, then deals in a fixed order with help, errors, the --soak rule and the
 * version before it fills the record. Options with a CustomParser check their own text in the
 * private Parse methods, which report a bad value through AddError and return a dummy; TryParse
 * leaves on errors before it reads a value, so the dummies are never used. Whole numbers go
 * through ReadWhole, which tells text that is no number from a number too big for an int. Nothing
 * is kept between calls.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Stardrift.Desktop.CommandLine;

/// <summary>Reads the program's command line into <see cref="DesktopOptions"/>.</summary>
public static class OptionsParser
{
    /// <summary>Returned by <see cref="TryParse"/> when the program should go on and run.</summary>
    public const int Continue = -1;

    /// <summary>Exit code for a wrong option or a bad value.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Parses <paramref name="args"/>. Returns <see cref="Continue"/> with <paramref name="options"/> set when the
    /// program should run; otherwise the exit code: 0 after printing the help to <paramref name="stdout"/>,
    /// <see cref="UsageError"/> after printing what was wrong to <paramref name="stderr"/>.
    /// </summary>
    public static int TryParse(string[] args, out DesktopOptions? options, TextWriter stdout, TextWriter stderr)
    {
        // Stays null on each early return, so a caller may use it only after Continue.
        options = null;

        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in full screen (F11 toggles it)." };
        var size = new Option<(int Width, int Height)>("--size")
        {
            Description = $"Window size in pixels, WxH (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}, from {DesktopOptions.MinimumSide}x{DesktopOptions.MinimumSide} to {DesktopOptions.MaximumSide}x{DesktopOptions.MaximumSide}).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        // The bounds are those of int itself, so the range check in ParseInt can't fail here; only
        // text that is no number, or that overflows, is refused.
        var seed = new Option<int>("--seed")
        {
            Description = "Seed for the random numbers; the same seed and input give the same run.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue),
        };
        var scene = new Option<int>("--scene")
        {
            Description = $"Open scene N: 0 the title, 1 to 4 a run at that level, 5 the finale, {DesktopOptions.LastScene} the rock field.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--scene", 0, DesktopOptions.LastScene),
        };
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for the saved settings and the log (default: $XDG_DATA_HOME/stardrift or ~/.local/share/stardrift).",
            HelpName = "DIR",
            CustomParser = ParseDataDir,
        };
        var offline = new Option<bool>("--offline") { Description = "Behave as if there were no network (videos fail to load)." };
        var verbose = new Option<bool>("--verbose") { Description = "Also write the log to the console." };
        var headless = new Option<bool>("--headless") { Description = "No window: step the game as fast as it can go." };
        var frames = new Option<int>("--frames")
        {
            Description = "Stop after N frames (N at least 1).",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--frames", 1, int.MaxValue),
        };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "Write a PNG of the last frame to FILE.",
            HelpName = "FILE",
            CustomParser = ParseScreenshot,
        };
        var autopilot = new Option<bool>("--autopilot") { Description = "A simple pilot flies and steers the ship." };
        var answerPanels = new Option<bool>("--answer-panels")
        {
            Description = "The autopilot flies and a run's panels are answered as a player would (continues, the store, the next sector, home), so a whole run plays by itself.",
        };
        var soak = new Option<bool>("--soak")
        {
            Description = "Play the level of --scene (1 to 4) in full swing for soak runs and benchmarks: endless waves at the fastest rate, flown by the autopilot, the ship never lost.",
        };
        var uncapped = new Option<bool>("--uncapped") { Description = "Draw frames as fast as the machine can, not at 60 a second (for measuring)." };
        var drawBench = new Option<bool>("--draw-bench")
        {
            Description = "After the last frame (--frames), draw that frame's meshes again and again through the game's renderer and through a bare loop, and print both times; on the title (--scene 0) also time each of its pages (with --screenshot, a picture of each).",
        };
        // A switch that can only force smoothing on: left out, it becomes null in the record, not
        // false, and the choice is left to the renderer check.
        var msaa = new Option<bool>("--msaa") { Description = "Smooth edges by multisampling, whatever the options say (by default off where OpenGL is drawn in software)." };
        var version = new Option<bool>("--version") { Description = "Print the game's version and exit." };
        // Has no parser of its own, and neither does --verify, so the file name is taken over
        // unchecked and a missing file is not noticed here.
        var replay = new Option<string>("--replay")
        {
            Description = "Play the replay FILE: in the window with pause (Space), one frame on (.), speed (- and +); with --headless as fast as it goes.",
            HelpName = "FILE",
        };
        var verify = new Option<string>("--verify")
        {
            Description = "Play the replay FILE headless and print its score, levels cleared and whether it verified (exit 0), or where it diverged (exit 1).",
            HelpName = "FILE",
        };
        var services = new Option<string>("--services")
        {
            Description = "Use the score server at URL for sign-in, boards and achievements (kept for later starts); 'local' goes back to the profile on this machine.",
            HelpName = "URL",
            CustomParser = ParseServices,
        };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Every frame moves the game on by exactly 1/60 s, so that a seed replays the same run." };

        // Declaring an option above is not enough: one left out of this list is refused as
        // unknown. RootCommand brings its own version option, which the loop below removes by its
        // type; the --version declared here is a plain Option<bool> and so survives it.
        var root = new RootCommand("Stardrift: a top-down space shooter.")
        {
            fullscreen, size, seed, scene, dataDir, offline, verbose, headless, frames, screenshot, autopilot, answerPanels, fixedStep, soak, uncapped, msaa, drawBench, version, services,
            replay, verify,
        };
        // Only the options above and --help: our own version switch, no parser directives.
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        root.Directives.Clear();

        // Arguments are taken as they are: one starting with '@' is a value like any other, never a file to read.
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

        // Comes before the errors, so once help is the chosen action the exit code is 0 and
        // result.Errors is not looked at.
        if (result.Action is HelpAction)
        {
            // Passing the two writers sends the help to the caller's stdout instead of the
            // console.
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return 0;
        }

        // Messages added by the custom parsers arrive here together with the library's own, such
        // as an unknown option, and all are printed, not just the first.
        if (result.Errors.Count > 0)
        {
            foreach (ParseError error in result.Errors) stderr.WriteLine("stardrift: " + error.Message);
            stderr.WriteLine("Run with --help to see the options.");
            return UsageError;
        }

        // A rule across two options, so it can't sit in either one's parser. --soak alone and
        // --soak --scene 5 both end here; --soak --scene 4 passes. It is tested before --version,
        // so --soak --version without a scene is a usage error too.
        if (result.GetValue(soak) && !(Given(result, scene) && result.GetValue(scene) is >= 1 and <= 4))
        {
            stderr.WriteLine("stardrift: --soak plays a level: give it --scene 1 to 4.");
            return UsageError;
        }

        if (result.GetValue(version))
        {
            stdout.WriteLine(Stardrift.Game.GameVersion.NameAndVersion);
            return 0;
        }

        // An absent int option reads as 0, which would look like a chosen seed 0 or a limit of 0
        // frames. Given keeps such options null, so the rest of the program can tell "not asked"
        // from a value. --answer-panels also turns the autopilot on, since the panels are answered
        // during a run that it flies.
        var options0 = new DesktopOptions
        {
            Fullscreen = result.GetValue(fullscreen),
            Offline = result.GetValue(offline),
            Verbose = result.GetValue(verbose),
            Headless = result.GetValue(headless),
            Autopilot = result.GetValue(autopilot) || result.GetValue(answerPanels),
            AnswerPanels = result.GetValue(answerPanels),
            FixedStep = result.GetValue(fixedStep),
            Soak = result.GetValue(soak),
            Uncapped = result.GetValue(uncapped),
            DrawBench = result.GetValue(drawBench),
            Multisampling = result.GetValue(msaa) ? true : null,
            Seed = Given(result, seed) ? result.GetValue(seed) : null,
            Scene = Given(result, scene) ? result.GetValue(scene) : null,
            Frames = Given(result, frames) ? result.GetValue(frames) : null,
            DataDir = Given(result, dataDir) ? result.GetValue(dataDir) : null,
            Screenshot = Given(result, screenshot) ? result.GetValue(screenshot) : null,
            Replay = Given(result, replay) ? result.GetValue(replay) : null,
            Verify = Given(result, verify) ? result.GetValue(verify) : null,
            Services = Given(result, services) ? result.GetValue(services) : null,
        };
        // Without this test an absent --size would read as (0, 0) and overwrite the record's
        // default of 540 by 960.
        if (Given(result, size))
        {
            var (w, h) = result.GetValue(size);
            options0 = options0 with { Width = w, Height = h };
        }
        options = options0;
        return Continue;
    }

    private static string ParseServices(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        // The constant is returned rather than the typed text, so "LOCAL" is stored as "local" and
        // later code can compare exactly.
        if (string.Equals(text, DesktopOptions.LocalServices, StringComparison.OrdinalIgnoreCase)) return DesktopOptions.LocalServices;
        if (!Platform.ServerGameServices.TryParseAddress(text, out var address, out string problem))
        {
            result.AddError(problem);
            return "";
        }
        // The option holds the parsed address written out again, which need not match the typed
        // text letter for letter.
        return address!.ToString();
    }

    /// <summary>
    /// The result is null when the option was not typed, and Implicit when the library filled it
    /// in; the pattern rejects both.
    /// </summary>
    private static bool Given(ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    /// <summary>
    /// Refuses in two stages: first what doesn't fit an int, then what lies outside min to max,
    /// both ends allowed. For --scene (0 to 6), "abc" is not a whole number, "3000000000" is too
    /// large for an int, and "7" reads well but fails the range.
    /// </summary>
    private static int ParseInt(ArgumentResult result, string name, int min, int max)
    {
        string text = result.Tokens[0].Value;
        switch (ReadWhole(text, out int value))
        {
            case Whole.NotANumber:
                result.AddError($"{name} needs a whole number, not '{text}'.");
                return 0;
            case Whole.TooLarge:
                // A max of int.MaxValue means the option has no upper limit of its own, so the
                // message names only the largest int.
                result.AddError(max == int.MaxValue
                    ? $"{name}: {Short(text)} is too large (the largest is {max})."
                    : $"{name} must be between {min} and {max}; {Short(text)} is too large.");
                return 0;
            case Whole.TooSmall:
                result.AddError(min == int.MinValue
                    ? $"{name}: {Short(text)} is too small (the smallest is {min})."
                    : $"{name} must be between {min} and {max}; {Short(text)} is too small.");
                return 0;
        }
        if (value < min || value > max)
        {
            result.AddError(max == int.MaxValue
                ? $"{name} must be at least {min}, not {value}."
                : $"{name} must be between {min} and {max}, not {value}.");
            return 0;
        }
        return value;
    }

    /// <summary>
    /// TooLarge and TooSmall speak of int's range, not the option's: 9000 in --size reads as Ok and
    /// is refused later against MaximumSide.
    /// </summary>
    private enum Whole { Ok, NotANumber, TooLarge, TooSmall }

    // A whole number, or why not: digits that only overflow are "too large", not "not a number".
    private static Whole ReadWhole(ReadOnlySpan<char> text, out int value)
    {
        // Only digits with an optional leading sign pass, whatever the system's language: "+5" is
        // 5, while " 5" and "1,000" are not numbers. On failure the value is 0.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return Whole.Ok;
        // The style is the same as above, so text that parses only here must be outside int's
        // range, and its sign alone tells which end it passed: "-3000000000" is TooSmall.
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
            return big.Sign < 0 ? Whole.TooSmall : Whole.TooLarge;
        return Whole.NotANumber;
    }

    /// <summary>
    /// Keeps a huge number from flooding the message: up to 24 characters stay whole, longer text
    /// becomes its first 20 and an ellipsis.
    /// </summary>
    private static string Short(string text) => text.Length <= 24 ? text : text[..20] + "…";

    private static (int, int) ParseSize(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        int x = text.IndexOfAny(['x', 'X']);
        string limits = $"from {DesktopOptions.MinimumSide}x{DesktopOptions.MinimumSide} to {DesktopOptions.MaximumSide}x{DesktopOptions.MaximumSide}";
        // Starting as NotANumber sends text that fails the shape test below straight to the format
        // message.
        Whole wr = Whole.NotANumber, hr = Whole.NotANumber;
        int w = 0, h = 0;
        // Both sides of the first x need at least one character, so "x960", "540x" and "540" fail.
        // Signs are barred because ReadWhole would accept them, and "-540x960" would then be
        // called too small instead of malformed. "540x960x2" gets through here but fails on
        // "960x2".
        if (x > 0 && x < text.Length - 1 && !text.AsSpan().ContainsAny("+-"))
        {
            wr = ReadWhole(text.AsSpan(0, x), out w);
            hr = ReadWhole(text.AsSpan(x + 1), out h);
        }
        if (wr == Whole.NotANumber || hr == Whole.NotANumber)
        {
            result.AddError($"--size needs WIDTHxHEIGHT in pixels, for example {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}, not '{text}'.");
            return default;
        }
        // The Whole results must be tested along with the numbers: in "99999999999x960" the width
        // overflows and w is 0, which the next check would report as too small. With one side too
        // large and the other too small, as in "100x9000", this message wins.
        if (wr == Whole.TooLarge || hr == Whole.TooLarge || w > DesktopOptions.MaximumSide || h > DesktopOptions.MaximumSide)
        {
            result.AddError($"--size {Short(text)} is too large: a window can be {limits} pixels.");
            return default;
        }
        // Both limits are allowed values: 200x200 passes, 199x960 does not.
        if (w < DesktopOptions.MinimumSide || h < DesktopOptions.MinimumSide)
        {
            result.AddError($"--size {Short(text)} is too small: a window can be {limits} pixels.");
            return default;
        }
        return (w, h);
    }

    /// <summary>
    /// Looks only at the text; whether the folder exists or can be written is not tested here.
    /// </summary>
    private static string ParseDataDir(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            result.AddError($"--data-dir needs a folder name, not '{text}'.");
            return "";
        }
        return text;
    }

    private static string ParseScreenshot(ArgumentResult result)
    {
        string text = result.Tokens[0].Value;
        // The last test catches a path that ends in a separator, such as "shots/", which names a
        // folder and leaves no file name.
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0
            || Path.GetFileName(text).Length == 0)
        {
            result.AddError($"--screenshot needs a file name, not '{text}'.");
            return "";
        }
        // The ending is required, not added, and its case is ignored: "last.PNG" passes and is
        // returned as typed.
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"--screenshot writes a PNG: give a file name ending in .png, not '{text}'.");
            return "";
        }
        return text;
    }
}
