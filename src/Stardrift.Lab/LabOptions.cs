/*
 * Turns the lab's command line into an immutable record of options, and that record into the list
 * of runs to play. Parse starts from a record holding the defaults and replaces a value only where
 * the user gave a usable one. It gathers its error messages as it goes, so the caller gets either
 * a finished record or null with an exit code. Plans relies on Runs, Seed and the two lists alone,
 * so the same options give the same plans whatever the thread count.
 */
using System.CommandLine;
using System.Globalization;
using Stardrift.Game.Player;
using Stardrift.Lab.Runs;

namespace Stardrift.Lab;

/// <summary>What the lab is asked to do: which runs, on how many cores, into which folder; or to compare two
/// earlier lab runs.</summary>
public sealed record LabOptions
{
    /// <summary>
    /// The help text in Parse repeats this default, as it does those of Out and Seed, so change
    /// them together.
    /// </summary>
    public int Runs { get; init; } = 90;
    /// <summary>
    /// Difficulties are numbers from 1 up; Parse takes 0 to mean an unknown name.
    /// </summary>
    public IReadOnlyList<int> Difficulties { get; init; } = [1, 2, 3];
    public IReadOnlyList<PilotSkill> Skills { get; init; } = PilotSkill.All;
    public string Out { get; init; } = "lab-out";
    public int Seed { get; init; } = 1;
    public int Threads { get; init; } = Environment.ProcessorCount;
    public bool Replays { get; init; } = true;
    /// <summary>Two lab folders to compare instead of playing runs.</summary>
    public (string Before, string After)? Compare { get; init; }
    public bool Quiet { get; init; }

    /// <summary>Every run the options ask for, in a fixed order: run i plays seed <c>Seed + i / groups</c> with the
    /// i-th difficulty and skill pairing, so each pairing sees the same seeds.</summary>
    public IReadOnlyList<RunPlan> Plans()
    {
        // Both lists must hold something, since the pair count is the divisor below. Parse keeps
        // the default when a given list comes out empty.
        var pairs = new List<(int Difficulty, PilotSkill Skill)>();
        foreach (int d in Difficulties)
            foreach (var s in Skills) pairs.Add((d, s));
        var plans = new List<RunPlan>(Runs);
        for (int i = 0; i < Runs; i++)
        {
            // With 9 pairs and Seed 1, runs 0 to 8 play seed 1, and run 10 takes pair 1 (10 % 9)
            // with seed 2 (1 + 10 / 9). If Runs is not a multiple of the pair count, the earlier
            // pairs get one seed more than the later ones.
            var (d, s) = pairs[i % pairs.Count];
            plans.Add(new RunPlan(i, Seed + i / pairs.Count, d, s));
        }
        return plans;
    }

    public const int UsageError = 2;

    /// <summary>Parses the command line; returns null with the exit code set when the program should stop (help
    /// printed, or a wrong option said in one line).</summary>
    public static LabOptions? Parse(string[] args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        // Null with 0 means help was printed; null with UsageError means the input was wrong.
        exitCode = 0;
        var runs = new Option<int>("--runs") { Description = "How many runs to play (default 90).", HelpName = "N" };
        var difficulty = new Option<string>("--difficulty") { Description = "Difficulties, comma-separated: easy,normal,hard (default all).", HelpName = "LIST" };
        var skill = new Option<string>("--skill") { Description = "Pilot skills, comma-separated: novice,average,expert (default all).", HelpName = "LIST" };
        var output = new Option<string>("--out") { Description = "Folder for the data, the replays and the report (default lab-out).", HelpName = "DIR" };
        var seed = new Option<int>("--seed") { Description = "First seed; runs use consecutive seeds (default 1).", HelpName = "N" };
        var threads = new Option<int>("--threads") { Description = "How many runs to play at once (default: every core).", HelpName = "N" };
        var noReplays = new Option<bool>("--no-replays") { Description = "Write no replay files." };
        // Exactly two values are required, and both may follow a single --compare.
        var compare = new Option<string[]>("--compare") { Description = "Compare two lab folders (before, after) on one page instead of playing.", HelpName = "BEFORE AFTER", Arity = new ArgumentArity(2, 2), AllowMultipleArgumentsPerToken = true };
        var quiet = new Option<bool>("--quiet") { Description = "No progress bar." };
        var root = new RootCommand("Stardrift's balancing lab: plays many runs headless and reports the game's balance.")
        {
            runs, difficulty, skill, output, seed, threads, noReplays, compare, quiet,
        };
        root.Directives.Clear();
        // Without a replacer, an argument that starts with @ is taken literally instead of being
        // read as a response file.
        ParseResult result = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help is handled before the errors, so asking for it ends with exit code 0.
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return null;
        }
        var errors = new List<string>();
        foreach (var e in result.Errors) errors.Add(e.Message);
        var o = new LabOptions();
        // An int option that was left out would read as 0, so the value is taken only when the
        // option was really typed; a typed 0 still reaches the range check below.
        if (result.GetResult(runs) is { Implicit: false }) o = o with { Runs = result.GetValue(runs) };
        if (o.Runs is < 1 or > 1_000_000) errors.Add("--runs must be between 1 and 1000000.");
        if (result.GetValue(difficulty) is { } dList)
        {
            var ds = new List<int>();
            foreach (var name in dList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int d = DifficultyNames.Parse(name);
                // Repeated names are dropped, as a second entry would give that difficulty a
                // double share of the runs: "easy,,easy" yields one entry.
                if (d == 0) errors.Add($"--difficulty knows easy, normal and hard, not '{name}'.");
                else if (!ds.Contains(d)) ds.Add(d);
            }
            if (ds.Count > 0) o = o with { Difficulties = ds };
        }
        if (result.GetValue(skill) is { } sList)
        {
            var ss = new List<PilotSkill>();
            foreach (var name in sList.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var s = PilotSkill.Named(name);
                if (s == null) errors.Add($"--skill knows novice, average and expert, not '{name}'.");
                else if (!ss.Contains(s)) ss.Add(s);
            }
            if (ss.Count > 0) o = o with { Skills = ss };
        }
        // An empty folder name leaves the default in place.
        if (result.GetValue(output) is { Length: > 0 } dir) o = o with { Out = dir };
        if (result.GetResult(seed) is { Implicit: false }) o = o with { Seed = result.GetValue(seed) };
        if (result.GetResult(threads) is { Implicit: false })
        {
            int t = result.GetValue(threads);
            if (t < 1) errors.Add("--threads must be at least 1.");
            else o = o with { Threads = t };
        }
        if (result.GetValue(compare) is { Length: 2 } pair) o = o with { Compare = (pair[0], pair[1]) };
        // Both switches read as false when absent, so they need no check for being typed;
        // --no-replays is stored inverted.
        o = o with { Replays = !result.GetValue(noReplays), Quiet = result.GetValue(quiet) };
        if (errors.Count > 0)
        {
            // Every gathered message is printed, so several mistakes can be corrected in one go.
            foreach (var e in errors) stderr.WriteLine("stardrift-lab: " + e);
            stderr.WriteLine("Run with --help to see the options.");
            exitCode = UsageError;
            return null;
        }
        return o;
    }

    /// <summary>
    /// The invariant culture keeps the numbers' format the same on every machine.
    /// </summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Runs} runs, difficulties {string.Join(",", Difficulties.Select(DifficultyNames.Of))}, skills {string.Join(",", Skills.Select(s => s.Name))}, seeds from {Seed}, {Threads} at once");
}
