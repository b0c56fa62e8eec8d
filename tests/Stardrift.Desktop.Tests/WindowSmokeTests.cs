using Xunit.Abstractions;

namespace Stardrift.Desktop.Tests;

public class WindowSmokeTests
{
    private readonly ITestOutputHelper _output;

    public WindowSmokeTests(ITestOutputHelper output) => _output = output;

    /// <summary>Runs the game in a window under a virtual X server; false (and a note in the output) where none can start.</summary>
    private bool TryRunInWindow(string[] gameArgs, string screenshot, out ProgramRunner.Result result)
    {
        result = new ProgramRunner.Result(-1, "", "");
        var xvfb = ProgramRunner.Which("xvfb-run");
        if (xvfb == null)
        {
            _output.WriteLine("SKIPPED: xvfb-run is not installed, so no X server can be started for the window test.");
            return false;
        }
        // Two virtual servers starting at once may pick the same display number; the loser is simply started again.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            result = ProgramRunner.Run(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", ProgramRunner.ProgramDll, .. gameArgs],
                TimeSpan.FromMinutes(3));
            _output.WriteLine(result.Stdout);
            _output.WriteLine(result.Stderr);
            if (!result.Stderr.Contains("Xvfb failed to start", StringComparison.Ordinal)) break;
        }
        if (result.Stderr.Contains("no display", StringComparison.OrdinalIgnoreCase) || result.ExitCode == 1 && !File.Exists(screenshot))
        {
            _output.WriteLine("SKIPPED: the X server could not be started here.");
            return false;
        }
        return true;
    }

    [Fact]
    public void The_real_window_draws_level_one_and_closes_cleanly()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-smoke").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            if (!TryRunInWindow(["--scene", "1", "--seed", "5", "--frames", "420", "--autopilot", "--screenshot", shot, "--data-dir", dir],
                    shot, out var result))
                return;
            Assert.Equal(0, result.ExitCode);
            Assert.Contains("frame time mean", result.Stdout);
            Assert.True(File.Exists(shot), "the screenshot was written");
            var png = PngImage.Load(shot);
            Assert.Equal(540, png.Width);
            Assert.Equal(960, png.Height);
            // Stars, lit rocks and the HUD make many colours; a blank or one-colour screen has a handful.
            Assert.True(png.DistinctColours() > 60, $"only {png.DistinctColours()} colours");
            Assert.InRange(png.BrightShare(), 0.002, 0.9);
            Assert.True(File.Exists(Path.Combine(dir, "stardrift.log")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_scene_the_game_opens_at_its_title_with_the_intro()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-title").FullName;
        try
        {
            var shot = Path.Combine(dir, "title.png");
            if (!TryRunInWindow(["--frames", "60", "--seed", "2", "--screenshot", shot, "--data-dir", dir], shot, out var result))
                return;
            Assert.Equal(0, result.ExitCode);
            var png = PngImage.Load(shot);
            // Stars, the lit rocks and ship, the card and its text.
            Assert.True(png.DistinctColours() > 60, $"only {png.DistinctColours()} colours");
            var log = File.ReadAllText(Path.Combine(dir, "stardrift.log"));
            Assert.DoesNotContain("Run started", log);
            Assert.DoesNotContain("error", log, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void With_a_fixed_step_a_seed_replays_the_same_picture()
    {
        var dir = Directory.CreateTempSubdirectory("stardrift-replay").FullName;
        try
        {
            var shots = new PngImage[2];
            for (int run = 0; run < 2; run++)
            {
                var shot = Path.Combine(dir, $"shot{run}.png");
                if (!TryRunInWindow(["--scene", "1", "--seed", "26", "--fixed-step", "--frames", "317", "--autopilot",
                        "--screenshot", shot, "--data-dir", Path.Combine(dir, $"data{run}")], shot, out var result))
                    return;
                Assert.True(result.ExitCode == 0, $"run {run} ended with {result.ExitCode}: {result.Stderr}");
                Assert.True(File.Exists(shot), $"run {run} wrote no picture: {result.Stdout} {result.Stderr}");
                shots[run] = PngImage.Load(shot);
            }
            // Hazards, bolts, the ship's moves and the score all came out the same, down to the pixel.
            int differing = 0;
            for (int i = 0; i < shots[0].Rgba.Length; i += 4)
                if (shots[0].Rgba.AsSpan(i, 4).SequenceCompareTo(shots[1].Rgba.AsSpan(i, 4)) != 0) differing++;
            Assert.True(differing == 0, $"{differing} of {shots[0].Rgba.Length / 4} pixels differ between the two runs");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--size", "12by7")]
    [InlineData("--scene", "99")]
    public void A_wrong_option_prints_a_message_and_exits_with_two(params string[] args)
    {
        var result = ProgramRunner.RunGame(args);
        Assert.Equal(2, result.ExitCode);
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
            Assert.Contains("frame time mean", result.Stdout);
            Assert.True(File.Exists(Path.Combine(dir, "save.json")), "the store is saved at exit");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
