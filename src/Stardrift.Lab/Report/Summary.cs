/*
 * Boils runs down to the figures the report shows for each pair of difficulty and skill. Rows come
 * from RunRecordRow.From for runs just played, or from ReadCsv for an earlier lab's file, whose
 * lines CsvLine splits. Both give the same row type, so GroupSummary.Of treats fresh and stored
 * runs alike.
 */
using Stardrift.Lab.Runs;

namespace Stardrift.Lab.Report;

/// <summary>The figures of one group of runs (one difficulty and one skill) that the report's tables show.</summary>
public sealed record GroupSummary(string Difficulty, string Skill, int Runs, double FinaleShare, double MeanLevelsCleared,
    double MeanScore, double MedianScore, double MeanContinues, double MeanGemsEarned, double MeanGemsSpent, double MeanHitRate,
    double[] ClearedShareByLevel)
{
    public string Key => Difficulty + " / " + Skill;

    public static IReadOnlyList<GroupSummary> Of(IEnumerable<RunRecordRow> rows)
    {
        var list = new List<GroupSummary>();
        // Sorts by rank, not alphabetically: easy, normal, hard, then novice, average, expert. A
        // difficulty Parse does not know ranks 0 and comes first, while an unknown skill ranks 3
        // and comes last.
        foreach (var g in rows.GroupBy(r => (r.Difficulty, r.Skill)).OrderBy(g => DifficultyNames.Parse(g.Key.Difficulty)).ThenBy(g => SkillOrder(g.Key.Skill)))
        {
            var runs = g.ToList();
            var cleared = new double[4];
            // Each share counts the runs that got at least that far, so the shares never rise from
            // one level to the next: runs that cleared 4, 2, 1 and 0 levels give 0.75, 0.5, 0.25,
            // 0.25. A group holds at least one row, so the divisor is never zero.
            for (int l = 1; l <= 4; l++) cleared[l - 1] = runs.Count(r => r.LevelsCleared >= l) / (double)runs.Count;
            // The "finale" compared here must stay spelled as RunPlayer's watcher sets it, or the
            // share drops to 0.
            list.Add(new GroupSummary(g.Key.Difficulty, g.Key.Skill, runs.Count,
                runs.Count(r => r.Ending == "finale") / (double)runs.Count,
                runs.Average(r => r.LevelsCleared), runs.Average(r => r.Score), Median(runs.Select(r => (double)r.Score)),
                runs.Average(r => r.Continues), runs.Average(r => r.GemsEarned), runs.Average(r => r.GemsSpent),
                runs.Average(r => r.HitRate), cleared));
        }
        return list;
    }

    public static int SkillOrder(string skill) => skill switch { "novice" => 0, "average" => 1, "expert" => 2, _ => 3 };

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two when the count is
    /// even: 10, 40, 20, 30 gives 25. An empty sequence gives 0, where Average would throw.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}

/// <summary>One run as the report reads it: from a lab run just played, or from an earlier lab's runs.csv.</summary>
public sealed record RunRecordRow(int Run, int Seed, string Skill, string Difficulty, string Ending, int LevelsCleared, int Score,
    int Continues, int GemsEarned, int GemsSpent, double HitRate, string Replay)
{
    public static RunRecordRow From(RunResult r) => new(r.Plan.Index, r.Plan.Seed, r.Plan.Skill.Name, r.Plan.DifficultyName, r.Ending,
        r.LevelsCleared, r.FinalScore, r.ContinuesUsed, r.GemsEarned, r.GemsSpent, r.HitRate, r.Replay);

    /// <summary>Reads a lab folder's runs.csv (as written by the lab).</summary>
    public static List<RunRecordRow> ReadCsv(string path)
    {
        var lines = File.ReadAllLines(path);
        if (lines.Length == 0) throw new InvalidDataException(path + " is empty.");
        var header = CsvLine.Split(lines[0]);
        // Finds columns by header name, so their order in the file is free; a missing one stops
        // the read before any row is parsed.
        int Col(string name)
        {
            int i = Array.IndexOf(header, name);
            if (i < 0) throw new InvalidDataException($"{path} has no column {name}.");
            return i;
        }
        int run = Col("run"), seed = Col("seed"), skill = Col("skill"), diff = Col("difficulty"), ending = Col("ending"),
            cleared = Col("levels_cleared"), score = Col("score"), cont = Col("continues_used"), earned = Col("gems_earned"),
            spent = Col("gems_spent"), hit = Col("hit_rate"), replay = Col("replay");
        var rows = new List<RunRecordRow>();
        // Numbers are read with a decimal point whatever the machine's locale, so a file can move
        // between machines.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            // A row with too few fields or a malformed number throws, so the caller gets the
            // complete list or none.
            var f = CsvLine.Split(lines[i]);
            rows.Add(new RunRecordRow(int.Parse(f[run], inv), int.Parse(f[seed], inv), f[skill], f[diff], f[ending], int.Parse(f[cleared], inv),
                int.Parse(f[score], inv), int.Parse(f[cont], inv), int.Parse(f[earned], inv), int.Parse(f[spent], inv), double.Parse(f[hit], inv), f[replay]));
        }
        return rows;
    }
}

/// <summary>Splits one CSV line as the lab writes them (fields quoted when they hold a comma or a quote).</summary>
public static class CsvLine
{
    /// <summary>
    /// Walks the line once, with quoted telling whether a comma ends the field or belongs to it.
    /// Inside quotes a doubled quote stands for one: a,"b,""c""" gives the two fields a and b,"c".
    /// </summary>
    public static string[] Split(string line)
    {
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"') { field.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else field.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { fields.Add(field.ToString()); field.Clear(); }
            else field.Append(c);
        }
        // No comma follows the last field, so it is added here; a line ending in a comma thus
        // yields a final empty field.
        fields.Add(field.ToString());
        return fields.ToArray();
    }
}
