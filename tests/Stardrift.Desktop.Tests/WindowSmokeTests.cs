/*
 * Runs the built game as a separate process and judges it by its exit code, its output and the
 * files it leaves. Tests of the real window go through RunInWindow, which starts a virtual X
 * server and points the process at it; the others call ProgramRunner.RunGame without a screen. A
 * test that needs files makes a temporary directory, has the game write below it and removes it in
 * a finally block.
 */
using Xunit.Abstractions;

namespace Stardrift.Desktop.Tests;

public class WindowSmokeTests
{
    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Runs the game in a window on a private virtual X server. Where none can start the test is skipped, or fails
    /// when the environment requires a window.
    /// </summary>
    private ProgramRunner.Result RunInWindow(string[] gameArgs)
    {
        // A skip travels as an exception through the calling test, so callers carry SkippableFact.
        // The server is disposed on return, when the process result is already in hand.
        using var screen = VirtualScreen.StartOrSkip();
        // An X client finds its server through DISPLAY; with the private one set, the window does
        // not open on the desktop of whoever runs the tests.
        var result = ProgramRunner.Run("dotnet", [ProgramRunner.ProgramDll, .. gameArgs], TimeSpan.FromMinutes(3),
            new Dictionary<string, string> { ["DISPLAY"] = screen.Display });
        // Written before the caller asserts anything, so a failing test still shows the exit code,
        // the server's state and both output streams.
        _output.WriteLine($"exit code {result.ExitCode}; {screen.State()}");
        _output.WriteLine(result.Stdout);
        _output.WriteLine(result.Stderr);
        return result;
    }

    [SkippableFact]
    public void The_real_window_draws_level_one_and_closes_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-smoke").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var result = RunInWindow(["--scene", "1", "--seed", "5", "--frames", "420", "--autopilot", "--screenshot", shot, "--data-dir", dir]);
            Assert.Equal(0, result.ExitCode);
            Assert.Contains("frame time mean", result.Stdout);
            Assert.True(File.Exists(shot), "the screenshot was written");
            var png = PngImage.Load(shot);
            // No --size is passed, so the picture has the size the game picks by itself, 540 by
            // 960.
            Assert.Equal(540, png.Width);
            Assert.Equal(960, png.Height);
            // Stars, lit rocks and the HUD make many colours; a blank or one-colour screen has a handful.
            Assert.True(png.DistinctColours() > 60, $"only {png.DistinctColours()} colours");
            // Bounded at both ends, so neither an almost black picture nor an almost white one
            // passes.
            Assert.InRange(png.BrightShare(), 0.002, 0.9);
            Assert.True(File.Exists(Path.Combine(dir, "stardrift.log")));
        }
        finally
        {
            // An exception thrown from a finally block would replace the failure of the test
            // itself, so an IOException is swallowed and the directory may stay behind.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Without_a_scene_the_game_opens_at_its_title_with_the_intro()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-title").FullName;
        try
        {
            var shot = Path.Combine(dir, "title.png");
            var result = RunInWindow(["--frames", "60", "--seed", "2", "--screenshot", shot, "--data-dir", dir]);
            Assert.Equal(0, result.ExitCode);
            var png = PngImage.Load(shot);
            // Stars, the lit rocks and ship, the card and its text.
            Assert.True(png.DistinctColours() > 60, $"only {png.DistinctColours()} colours");
            var log = File.ReadAllText(Path.Combine(dir, "stardrift.log"));
            // The log is searched as well as the picture: a run that began by itself could draw
            // just as many colours as the title.
            Assert.DoesNotContain("Run started", log);
            Assert.DoesNotContain("error", log, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void With_a_fixed_step_a_seed_replays_the_same_picture()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-replay").FullName;
        try
        {
            var shots = new PngImage[2];
            for (int run = 0; run < 2; run++)
            {
                var shot = Path.Combine(dir, $"shot{run}.png");
                // Both runs share the seed, the fixed step and the frame count, but each has its
                // own data directory, so nothing the first one saves can alter the second.
                var result = RunInWindow(["--scene", "1", "--seed", "26", "--fixed-step", "--frames", "317", "--autopilot",
                    "--screenshot", shot, "--data-dir", Path.Combine(dir, $"data{run}")]);
                // Assert.True takes a message, so a failure carries the run's number and its error
                // output, which Assert.Equal would not show.
                Assert.True(result.ExitCode == 0, $"run {run} ended with {result.ExitCode}: {result.Stderr}");
                Assert.True(File.Exists(shot), $"run {run} wrote no picture: {result.Stdout} {result.Stderr}");
                shots[run] = PngImage.Load(shot);
            }
            // Hazards, bolts, the ship's moves and the score all came out the same, down to the pixel.
            int differing = 0;
            // A pixel is four bytes, so i moves on by a whole pixel. The comparison gives 0 only
            // when all four bytes agree, and a pixel that differs in several channels is counted
            // once.
            for (int i = 0; i < shots[0].Rgba.Length; i += 4)
                if (shots[0].Rgba.AsSpan(i, 4).SequenceCompareTo(shots[1].Rgba.AsSpan(i, 4)) != 0) differing++;
            Assert.True(differing == 0, $"{differing} of {shots[0].Rgba.Length / 4} pixels differ between the two runs");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The cases are an option the game does not know, a word where a number belongs, a size in the
    /// wrong form and a scene number it refuses.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--size", "12by7")]
    [InlineData("--scene", "99")]
    public void A_wrong_option_prints_a_message_and_exits_with_two(params string[] args)
    {
        var result = ProgramRunner.RunGame(args);
        Assert.Equal(2, result.ExitCode);
        // The message has to come on the error stream; text on standard output alone would not do.
        Assert.False(string.IsNullOrWhiteSpace(result.Stderr));
    }

    [Fact]
    public void Help_lists_the_options_and_exits_with_zero()
    {
        var result = ProgramRunner.RunGame("--help");
        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--scene", "--seed", "--frames", "--screenshot", "--autopilot", "--fixed-step", "--headless", "--data-dir" })
            Assert.Contains(option, result.Stdout);
    }

    [Fact]
    public void Version_prints_the_name_and_the_build_version_and_exits_with_zero()
    {
        var result = ProgramRunner.RunGame("--version");
        Assert.Equal(0, result.ExitCode);
        Assert.Equal("Stardrift " + Stardrift.Game.GameVersion.Current, result.Stdout.Trim());
        // The pattern is tied to the start only, so a version such as 1.2.3-beta passes, while 1.2
        // does not.
        Assert.Matches(@"^\d+\.\d+\.\d+", Stardrift.Game.GameVersion.Current);
    }

    [Fact]
    public void Headless_runs_the_level_and_reports_frame_times()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-headless").FullName;
        try
        {
            var result = ProgramRunner.RunGame("--headless", "--scene", "1", "--frames", "600", "--seed", "3", "--data-dir", dir);
            Assert.Equal(0, result.ExitCode);
            // Fast frames read in microseconds, never as "0.00 ms"; the speed against real time and the start-up are told.
            Assert.Matches(@"600 frames: frame mean [\d.]+ (µs|ms), p50 [\d.]+ (µs|ms), p99 [\d.]+ (µs|ms), worst .*, \d+ over 20 ms; \d+x real time \(\d+x by processor time, [\d.]+ (µs|ms) a frame\); first frame [\d.]+ s after the process started", result.Stdout);
            // The leading space matters: "10.00 ms" contains "0.00 ms" and is a proper reading,
            // but it does not contain " 0.00 ms".
            Assert.DoesNotContain(" 0.00 ms", result.Stdout);
            Assert.True(File.Exists(Path.Combine(dir, "save.json")), "the store is saved at exit");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
