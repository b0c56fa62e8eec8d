/*
 * Tests the lab from command-line options, through the playing of planned runs, to the CSV files,
 * replays and HTML pages written from them. SmallLab plays one batch into a temporary folder, and
 * LabRunTests reads that shared folder and the results in memory, so its tests must leave the
 * existing files as they are. The other classes need no fixture: they parse options, order plans
 * or play runs of their own. Much of the checking rests on determinism, since a plan must give the
 * same run whenever and on whichever thread it is played.
 */
using System.Text.RegularExpressions;
using Stardrift.Game.Content;
using Stardrift.Game.Player;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes;
using Stardrift.Lab.Output;
using Stardrift.Lab.Report;
using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Tests;

/// <summary>A small lab run, played once and shared: novices on easy and hard lose their continues quickly, so a
/// whole run takes a second or two.</summary>
public sealed class SmallLab : IDisposable
{
    /// <summary>
    /// Four runs over two difficulties and one skill give each pairing two seeds, 11 and 12.
    /// Replays is off here, but the constructor hands PlayAll its own recording callback, so replay
    /// files are still written.
    /// </summary>
    public static readonly LabOptions Options = new() { Runs = 4, Difficulties = [1, 3], Skills = [PilotSkill.Novice], Seed = 11, Replays = false };

    public SmallLab()
    {
        // The order matters: playing fills Results and puts the replays in Folder, and the page
        // comes last because its links must point at files that exist.
        Folder = Directory.CreateTempSubdirectory("stardrift-lab").FullName;
        Results = LabRunner.PlayAll(Options.Plans(), threads: 4, recording: plan => LabReplays.For(Folder, plan));
        CsvFiles.WriteAll(Folder, Results);
        Page = ReportPage.Write(Folder, Results);
    }

    public string Folder { get; }
    public RunResult[] Results { get; }
    public string Page { get; }

    public void Dispose()
    {
        // A file still held open must not turn a passed test run into a failure, so an IOException
        // only leaves the folder behind.
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>
/// xUnit builds one SmallLab for the whole class and disposes it after the last test here.
/// </summary>
public class LabRunTests(SmallLab lab) : IClassFixture<SmallLab>
{
    [Fact]
    public void The_same_runs_give_the_same_csv_on_one_core_as_on_many()
    {
        string elsewhere = Directory.CreateTempSubdirectory("stardrift-lab-one-core").FullName;
        // Plays the same plans again on one thread into a second folder, so any dependence on
        // thread timing or finishing order shows up as a difference.
        var single = LabRunner.PlayAll(SmallLab.Options.Plans(), threads: 1, recording: plan => LabReplays.For(elsewhere, plan));
        foreach (var r in single)
            Assert.Equal(File.ReadAllBytes(Path.Combine(lab.Folder, r.Replay)), File.ReadAllBytes(Path.Combine(elsewhere, r.Replay)));
        // The replay bytes have been compared by now, and the CSV checks below build their text
        // from memory, so the folder is no longer needed.
        Directory.Delete(elsewhere, recursive: true);
        // A column holding wall-clock time, a thread number or an absolute path would break this
        // equality.
        Assert.Equal(File.ReadAllText(Path.Combine(lab.Folder, CsvFiles.Runs)), CsvFiles.RunsCsv(single));
        Assert.Equal(File.ReadAllText(Path.Combine(lab.Folder, CsvFiles.Levels)), CsvFiles.LevelsCsv(single));
        Assert.Equal(File.ReadAllText(Path.Combine(lab.Folder, CsvFiles.Losses)), CsvFiles.LossesCsv(single));
    }

    [Fact]
    public void Every_run_is_played_to_an_end_and_its_record_adds_up()
    {
        Assert.Equal(SmallLab.Options.Runs, lab.Results.Length);
        string[] endings = ["finale", "out of continues", "back to the menu"];
        foreach (var r in lab.Results)
        {
            Assert.Contains(r.Ending, endings);
            // Losses are recorded twice, as a list for the run and as a count per level, and the
            // two must agree.
            Assert.Equal(r.Losses.Count, r.Levels.Sum(l => l.Losses));
            // Out of continues means the five continues were taken and the ship was lost once more.
            if (r.Ending == "out of continues") Assert.Equal(r.ContinuesUsed + 1, r.Losses.Count);
            // An inequality, because a run may end with gems unspent.
            Assert.True(r.GemsSpent <= r.StartingGems + r.GemsEarned, $"run {r.Plan.Index} spent {r.GemsSpent} of {r.StartingGems} + {r.GemsEarned} gems");
            Assert.True(r.ShotsFired > 0 && r.SecondsAlive > 0);
            Assert.All(r.Losses, loss => Assert.False(string.IsNullOrEmpty(loss.Hazard)));
        }
    }

    [Fact]
    public void The_report_has_every_plot_and_its_links_point_at_files_that_exist()
    {
        string html = File.ReadAllText(lab.Page);
        var difficulties = lab.Results.Select(r => r.Plan.DifficultyName).Distinct();
        foreach (var plot in ReportPage.PlotFiles(difficulties))
        {
            Assert.Contains($"src=\"{plot}\"", html);
            // The size floor catches a plot that was created but left empty or nearly so.
            Assert.True(new FileInfo(Path.Combine(lab.Folder, plot)).Length > 1000, plot + " is written");
        }
        Assert.All(lab.Results, r => Assert.Contains($"href=\"{r.Replay}\"", html));
        // Attribute values are HTML-encoded, so they are decoded before becoming paths. Each href
        // and src must be a file relative to the folder; a web address or an in-page anchor would
        // fail here.
        foreach (Match link in Regex.Matches(html, "(?:href|src)=\"([^\"]+)\""))
            Assert.True(File.Exists(Path.Combine(lab.Folder, System.Net.WebUtility.HtmlDecode(link.Groups[1].Value))), "missing " + link.Groups[1].Value);
    }

    [Fact]
    public void A_comparison_reads_two_lab_folders_back_and_sets_them_side_by_side()
    {
        // Lies inside the shared folder, so the fixture's Dispose removes it too.
        string out_ = Path.Combine(lab.Folder, "compare");
        // Comparing the folder with itself makes the differences zero, which is why "(+0)" is
        // expected below.
        string page = ComparePage.Write(lab.Folder, lab.Folder, out_);
        string html = File.ReadAllText(page);
        Assert.Contains("easy / novice", html);
        Assert.Contains("(+0)", html);
        foreach (Match link in Regex.Matches(html, "src=\"([^\"]+)\""))
            Assert.True(File.Exists(Path.Combine(out_, link.Groups[1].Value)), "missing " + link.Groups[1].Value);
    }
}

public class LabReplayTests
{
    /// <summary>
    /// Keeps the replay in memory, taken from the world as the run finishes, instead of writing it
    /// to a file.
    /// </summary>
    private sealed class Keep : RunRecording
    {
        public Replay? Replay;

        public override void Finish(Host.World world, RunResult result) => Replay = LabReplays.Take(world);
    }

    [Theory]
    [InlineData(1, "novice")]
    [InlineData(3, "average")]
    public void A_lab_run_replays_and_verifies_to_the_score_it_ended_with(int difficulty, string skill)
    {
        var keep = new Keep();
        var result = RunPlayer.Play(new RunPlan(0, 23, difficulty, PilotSkill.Named(skill)!), new GameContent(new Meshes(), new Clips()), keep);

        Assert.NotNull(keep.Replay);
        // Goes through the file format and back, so the verifier below judges what a reader would
        // get and not the object in memory.
        Assert.True(ReplayFile.TryRead(ReplayFile.Write(keep.Replay!), out var read, out string error), error);
        Assert.True(read!.Header.Autopilot && read.Header.RunPilot);
        var verdict = ReplayVerifier.Verify(read);
        Assert.True(verdict.Verified, verdict.Message);
        Assert.Equal(read.Header.ClaimedScore, verdict.Score);
        // The score is checked against the replay's own header, but the level count against the
        // lab's result, which ties the replay to the run that made it.
        Assert.Equal(result.LevelsCleared, verdict.LevelsCleared);
    }
}

public class LabOptionsTests
{
    [Theory]
    [InlineData(new[] { "--runs", "0" }, "--runs")]
    [InlineData(new[] { "--difficulty", "brutal" }, "brutal")]
    [InlineData(new[] { "--skill", "godlike" }, "godlike")]
    [InlineData(new[] { "--threads", "0" }, "--threads")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    public void A_wrong_option_is_one_clear_line_and_exit_code_two(string[] args, string named)
    {
        var err = new StringWriter();
        Assert.Null(LabOptions.Parse(args, new StringWriter(), err, out int code));
        Assert.Equal(LabOptions.UsageError, code);
        // The message must name the culprit: the option for a number out of range or an unknown
        // switch, the value for an unknown name.
        Assert.Contains(named, err.ToString());
    }

    [Fact]
    public void Runs_cycle_through_every_difficulty_and_skill_and_each_pairing_sees_the_same_seeds()
    {
        // With no difficulty or skill given, the defaults make 3 x 3 = 9 pairings, so 18 runs give
        // each pairing two seeds, 5 and 6.
        var o = LabOptions.Parse(["--runs", "18", "--seed", "5"], new StringWriter(), new StringWriter(), out _)!;
        var plans = o.Plans();
        Assert.Equal(18, plans.Count);
        var pairings = plans.GroupBy(s => (s.Difficulty, s.Skill.Name)).ToList();
        Assert.Equal(9, pairings.Count);
        Assert.All(pairings, g => Assert.Equal([5, 6], g.Select(s => s.Seed).ToArray()));
    }
}

public class LabRunnerTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_run_that_fails_stops_the_batch_with_its_reason_however_many_cores_wait_for_it(int threads)
    {
        var plans = new LabOptions { Runs = 4, Difficulties = [3], Skills = [PilotSkill.Novice], Seed = 11 }.Plans();

        // The first run fails before it has warmed up: the cores waiting for it must still hear that it is over.
        var e = Assert.Throws<InvalidOperationException>(() => LabRunner.PlayAll(plans, threads, recording: _ => throw new IOException("disk full")));

        // The IOException arrives wrapped in an InvalidOperationException, whose message must
        // still carry the cause.
        Assert.Contains("disk full", e.Message);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(500L)]
    [InlineData(long.MaxValue)]
    public void A_run_says_once_that_it_has_played_its_warm_up_frames_or_is_over_sooner(long warmFrames)
    {
        int heard = 0;
        var result = RunPlayer.Play(new RunPlan(0, 11, 3, PilotSkill.Novice), new GameContent(new Meshes(), new Clips()), warmedUp: () => heard++, warmFrames: warmFrames);

        // Guarantees that the 500 case really passes its warm-up mark during play. With
        // long.MaxValue the mark is never reached, so there the single call has to come from the
        // run ending.
        Assert.True(result.Frames > 500);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_quicker_pilots_runs_are_handed_out_first_each_skill_in_plan_order_and_every_run_once()
    {
        var plans = new LabOptions { Runs = 12, Difficulties = [1, 2] }.Plans();
        // PlayOrder yields indexes into plans, not the plans themselves.
        var order = LabRunner.PlayOrder(plans).ToList();

        // Sorted, the indexes must be exactly 0 to 11, which rules out both a skipped run and a
        // repeated one.
        Assert.Equal(Enumerable.Range(0, plans.Count), order.Order());
        Assert.Equal(["expert", "expert", "expert", "expert", "average", "average", "average", "average", "novice", "novice", "novice", "novice"],
            order.Select(i => plans[i].Skill.Name));
        // Within a skill the indexes must already be ascending, so sorting a group changes
        // nothing.
        foreach (var skill in order.GroupBy(i => plans[i].Skill.Name))
            Assert.Equal(skill.Order(), skill);
    }
}
