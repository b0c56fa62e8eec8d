namespace Stardrift.Game.Player;

/// <summary>
/// How well the autopilot flies: how long it takes to react, how far ahead it looks, how much room it keeps, and how
/// far off its aim and its reading of a hazard's path can be. The presets model players from a first-timer to an
/// expert; the balancing lab plays each of them through whole runs.
/// </summary>
public sealed record PilotSkill(
    string Name,
    float ReactionSeconds,
    float LookAheadSeconds,
    float Margin,
    float AimNoise,
    float DodgeNoise,
    bool WatchesGemVideos)
{
    /// <summary>Slow to react, looks only a little ahead, misjudges paths by about a ship's width.</summary>
    public static readonly PilotSkill Novice = new("novice", 0.30f, 0.9f, 0.25f, 1.2f, 0.8f, false);

    /// <summary>A player who has flown a few runs.</summary>
    public static readonly PilotSkill Average = new("average", 0.16f, 1.25f, 0.35f, 0.6f, 0.35f, true);

    /// <summary>Reacts at once, reads every path, keeps its distance.</summary>
    public static readonly PilotSkill Expert = new("expert", 0.02f, 1.6f, 0.45f, 0.1f, 0.0f, true);

    /// <summary>Every preset, from the weakest to the strongest.</summary>
    public static readonly IReadOnlyList<PilotSkill> All = [Novice, Average, Expert];

    /// <summary>The preset of that name (any case), or null.</summary>
    public static PilotSkill? Named(string name)
    {
        foreach (var skill in All)
            if (string.Equals(skill.Name, name, StringComparison.OrdinalIgnoreCase)) return skill;
        return null;
    }

    /// <summary>Index of the preset in <see cref="All"/>, as replays store it; −1 for a skill that is no preset.</summary>
    public int Index
    {
        get
        {
            for (int i = 0; i < All.Count; i++)
                if (ReferenceEquals(All[i], this) || All[i] == this) return i;
            return -1;
        }
    }
}
