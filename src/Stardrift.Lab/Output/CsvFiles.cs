/*
 * Turns the played runs into CSV text and saves it, one method per table. WriteAll creates the
 * folder and hands the same result list to each builder, which walks it in list order and returns
 * one string; nothing is shared between them but the invariant culture. Each table starts with the
 * same run, seed, skill and difficulty fields, so rows of different files can be joined on them.
 * ComparePage later reads runs.csv back through RunRecordRow.ReadCsv, so that file is an input as
 * well as an output.
 */
using System.Globalization;
using System.Text;
using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Output;

/// <summary>
/// The lab's data as CSV, one file per kind of row: runs.csv (one row a run), levels.csv (one row a level of a
/// run), losses.csv (one row a ship loss) and purchases.csv (one row a store purchase). Rows come in run order, so
/// the same runs give the same files byte for byte, however many cores played them.
/// </summary>
public static class CsvFiles
{
    public const string Runs = "runs.csv";
    public const string Levels = "levels.csv";
    public const string Losses = "losses.csv";
    public const string Purchases = "purchases.csv";

    /// <summary>
    /// Numbers are formatted with this culture because a culture with a decimal comma would write
    /// 12.50 as 12,50 and split one field into two.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static void WriteAll(string folder, IReadOnlyList<RunResult> results)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Runs), RunsCsv(results));
        File.WriteAllText(Path.Combine(folder, Levels), LevelsCsv(results));
        File.WriteAllText(Path.Combine(folder, Losses), LossesCsv(results));
        File.WriteAllText(Path.Combine(folder, Purchases), PurchasesCsv(results));
    }

    public static string RunsCsv(IReadOnlyList<RunResult> results)
    {
        var sb = new StringBuilder();
        // The header is built in the same order as the row below: a column added, moved or removed
        // here needs the same change in the loop, or later values land under the wrong names.
        sb.Append("run,seed,skill,difficulty,ending,levels_cleared,score");
        for (int l = 1; l <= 4; l++) sb.Append(",score_l").Append(l);
        for (int l = 1; l <= 4; l++) sb.Append(",seconds_l").Append(l);
        sb.AppendLine(",seconds_alive,ship_losses,continues_used,gem_videos,starting_gems,gems_earned,gems_spent,spent_health,spent_gun,spent_shield,spent_speed,combos,best_combo,shots_fired,kills,bolts_fired,bolts_hit,hit_rate,frames,replay");
        foreach (var r in results)
        {
            var s = r.Plan;
            sb.Append(Inv, $"{s.Index},{s.Seed},{s.Skill.Name},{s.DifficultyName},{Quote(r.Ending)},{r.LevelsCleared},{r.FinalScore}");
            // A level the run has no result for gives an empty field, not 0, so it can be told
            // from a level flown with a score of 0. The comma is written either way, which keeps
            // the later columns in place.
            for (int l = 1; l <= 4; l++) sb.Append(',').Append(Level(r, l)?.Score.ToString(Inv) ?? "");
            for (int l = 1; l <= 4; l++) sb.Append(',').Append(Level(r, l)?.SecondsAlive.ToString("F2", Inv) ?? "");
            sb.Append(Inv, $",{r.SecondsAlive:F2},{r.Losses.Count},{r.ContinuesUsed},{r.GemVideos},{r.StartingGems},{r.GemsEarned},{r.GemsSpent}");
            // The order of these names must match the spent_ columns of the header. Prices are
            // summed per item, so two health purchases at 30 give 60, and an item never bought
            // gives 0.
            foreach (var item in new[] { "health", "gun", "shield", "speed" })
                sb.Append(',').Append(r.Purchases.Where(p => p.Item == item).Sum(p => p.Price).ToString(Inv));
            sb.Append(Inv, $",{r.Combos},{r.BestCombo},{r.ShotsFired},{r.Kills},{r.BoltsFired},{r.BoltsHit},{r.HitRate:F4},{r.Frames},{Quote(r.Replay)}");
            sb.AppendLine();
        }
        return sb.ToString();
    }

    public static string LevelsCsv(IReadOnlyList<RunResult> results)
    {
        var sb = new StringBuilder("run,seed,skill,difficulty,level,cleared,score,seconds_alive,ship_losses,gems_earned,gems_spent,combos,best_combo,shots_fired,kills,bolts_fired,bolts_hit\n");
        // One row per entry in Levels, so a run that ended in its second level adds no rows for
        // the levels after it.
        foreach (var r in results)
            foreach (var l in r.Levels)
                sb.Append(Inv, $"{r.Plan.Index},{r.Plan.Seed},{r.Plan.Skill.Name},{r.Plan.DifficultyName},{l.Level},{(l.Cleared ? 1 : 0)},{l.Score},{l.SecondsAlive:F2},{l.Losses},{l.GemsEarned},{l.GemsSpent},{l.Combos},{l.BestCombo},{l.ShotsFired},{l.Kills},{l.BoltsFired},{l.BoltsHit}\n");
        return sb.ToString();
    }

    public static string LossesCsv(IReadOnlyList<RunResult> results)
    {
        var sb = new StringBuilder("run,seed,skill,difficulty,level,seconds_into_level,hazard\n");
        foreach (var r in results)
            foreach (var loss in r.Losses)
                sb.Append(Inv, $"{r.Plan.Index},{r.Plan.Seed},{r.Plan.Skill.Name},{r.Plan.DifficultyName},{loss.Level},{loss.SecondsIntoLevel:F2},{Quote(loss.Hazard)}\n");
        return sb.ToString();
    }

    public static string PurchasesCsv(IReadOnlyList<RunResult> results)
    {
        var sb = new StringBuilder("run,seed,skill,difficulty,after_level,item,price\n");
        foreach (var r in results)
            foreach (var p in r.Purchases)
                sb.Append(Inv, $"{r.Plan.Index},{r.Plan.Seed},{r.Plan.Skill.Name},{r.Plan.DifficultyName},{p.Level},{p.Item},{p.Price}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Finds the run's result by level number, not by position in the list, and gives null when
    /// there is none; RunsCsv turns that null into an empty field.
    /// </summary>
    private static LevelResult? Level(RunResult r, int level)
    {
        foreach (var l in r.Levels)
            if (l.Level == level) return l;
        return null;
    }

    /// <summary>A field quoted when it holds a comma, a quote or a line break.</summary>
    public static string Quote(string field) =>
        field.AsSpan().IndexOfAny(",\"\n\r") < 0 ? field : "\"" + field.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
