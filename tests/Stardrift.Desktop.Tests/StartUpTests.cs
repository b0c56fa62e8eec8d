/*
 * Runs the built program as a child process and judges it from outside, by its exit code, its
 * error output and the files it leaves in a temporary data folder. The cases cover a folder that
 * cannot be used, one locked by another copy, and a stop by signal. The first three play a few
 * frames at most and end by themselves; the signal test needs a game that is still running, so it
 * starts the process itself and must clean it up.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Stardrift.Host.Tests.Support;

namespace Stardrift.Desktop.Tests;

/// <summary>The real program started the ways a player's machine can start it, headless.</summary>
public class StartUpTests
{
    /// <summary>
    /// Called directly because `Process.Kill` ends a process by force on Unix and cannot send a
    /// chosen signal.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Fact]
    public void A_data_dir_that_cannot_be_used_is_a_bad_option()
    {
        using var temp = new TempFolder();
        // A plain file stands where a parent folder is needed, so `file/saves` cannot be created,
        // whatever rights the test runs with.
        File.WriteAllText(temp["file"], "");

        var result = ProgramRunner.RunGame("--headless", "--frames", "2", "--data-dir", Path.Combine(temp["file"], "saves"));

        Assert.Equal(2, result.ExitCode);
        // Exactly one line that is not empty: a stack trace after the message would fail here.
        string line = Assert.Single(result.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("stardrift: --data-dir: The data folder ", line);
    }

    [Fact]
    public void An_unusable_default_folder_is_said_at_start_and_the_game_runs_without_saving()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp["file"], "");

        // No `--data-dir` is given, so the program has to find its default folder; all three
        // variables point at the plain file, to cover the places where different systems look.
        var result = ProgramRunner.Run("dotnet", [ProgramRunner.ProgramDll, "--headless", "--frames", "2"], TimeSpan.FromMinutes(1),
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = temp["file"], ["LOCALAPPDATA"] = temp["file"], ["HOME"] = temp["file"] });

        Assert.Equal(0, result.ExitCode);
        Assert.Contains("cannot be used", result.Stderr);
        Assert.Contains("the game runs without saving", result.Stderr);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_it_is_in_use_and_saves_nothing()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp["save.json"], "{\"ints\": {\"kept\": 1}}");
        // The test process itself plays the first copy, holding the lock until the child has
        // ended.
        using (DataFolderLock.TryTake(temp.Path))
        {
            var result = ProgramRunner.RunGame("--headless", "--frames", "30", "--data-dir", temp.Path);

            Assert.Equal(0, result.ExitCode);
            Assert.Contains($"The data folder {temp.Path} is in use by another copy of Stardrift; this one runs without saving.", result.Stderr);
        }
        Assert.Equal("{\"ints\": {\"kept\": 1}}", File.ReadAllText(temp["save.json"]));
        // The second copy must not write its log into the folder either.
        Assert.False(File.Exists(temp["stardrift.log"]));
    }

    /// <summary>
    /// The expected codes are 128 plus the signal number, as shells report it: 128 + 15 = 143.
    /// </summary>
    [Theory]
    [InlineData(15, 143)]   // SIGTERM, as a log-out or the window manager sends
    [InlineData(2, 130)]    // SIGINT, Ctrl+C
    [InlineData(1, 129)]    // SIGHUP, the terminal went away
    public async Task A_polite_stop_saves_the_store_and_exits_with_the_conventional_code(int signal, int exitCode)
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in new[] { ProgramRunner.ProgramDll, "--headless", "--frames", "100000000", "--data-dir", temp.Path }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        try
        {
            // Both outputs are drained from the start, since a game writing to a full pipe would
            // block and never reach its stop.
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();

            // Playing (and so with settings to save) once the log says that the first frame was played.
            var until = DateTime.UtcNow.AddSeconds(60);
            // Running out of time does not fail here; the loop just ends and the checks below
            // decide.
            while (DateTime.UtcNow < until && !(File.Exists(temp["stardrift.log"]) && File.ReadAllText(temp["stardrift.log"]).Contains("First frame played", StringComparison.Ordinal)))
                await Task.Delay(50);
            await Task.Delay(300);
            Assert.Equal(0, kill(game.Id, signal));
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game stopped");

            // The read completes only when the stream closes, so it is awaited after the exit; a
            // polite stop must print no error.
            Assert.Equal("", await stderr);
            Assert.Equal(exitCode, game.ExitCode);
            Assert.True(File.Exists(temp["save.json"]), "the store was saved");
            Assert.Contains("Stopped by SIG", File.ReadAllText(temp["stardrift.log"]));
        }
        finally
        {
            // A failed check must not leave a game playing a hundred million frames behind the test run.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }
}
