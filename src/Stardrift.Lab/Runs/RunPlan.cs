using Stardrift.Game.Player;

namespace Stardrift.Lab.Runs;

/// <summary>One run the lab plays: its number in the lab run, the world's seed, the difficulty (1 easy, 2 normal,
/// 3 hard) and the pilot's skill.</summary>
public sealed record RunPlan(int Index, int Seed, int Difficulty, PilotSkill Skill)
{
    public string DifficultyName => DifficultyNames.Of(Difficulty);

    /// <summary>The replay's file name inside the lab's replays folder.</summary>
    public string ReplayName => $"run-{Index:D5}-{DifficultyName}-{Skill.Name}-{Seed}";
}

/// <summary>The difficulty names the lab's options and files use.</summary>
public static class DifficultyNames
{
    public static readonly string[] All = ["easy", "normal", "hard"];

    public static string Of(int difficulty) => difficulty is >= 1 and <= 3 ? All[difficulty - 1] : difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>1, 2 or 3 for a name (any case), else 0.</summary>
    public static int Parse(string name)
    {
        for (int i = 0; i < All.Length; i++)
            if (string.Equals(All[i], name, StringComparison.OrdinalIgnoreCase)) return i + 1;
        return 0;
    }
}
