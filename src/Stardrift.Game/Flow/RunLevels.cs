using Stardrift.Game.Scenes;

namespace Stardrift.Game.Flow;

/// <summary>
/// The levels of a run, one row each: whether its end shows a statistics screen (and zooms the in-level canvas away
/// for it) and which scene follows it. The per-level methods of the pause controller and the panel switcher all
/// read this one table.
/// </summary>
public static class RunLevels
{
    public readonly record struct Row(int Level, bool EndsWithStats, int NextScene)
    {
        /// <summary>What follows is another level, which brings the in-level canvas back.</summary>
        public bool NextIsLevel => NextScene <= LevelScenes.LastLevel;
    }

    public static readonly Row[] Rows =
    [
        new(Level: 1, EndsWithStats: true, NextScene: 2),
        new(Level: 2, EndsWithStats: true, NextScene: 3),
        new(Level: 3, EndsWithStats: true, NextScene: 4),
        // The last level ends on its own panel, over the HUD as it is, and leads to the finale.
        new(Level: 4, EndsWithStats: false, NextScene: StardriftGame.FinaleScene),
    ];

    public static bool IsLevel(int level) => level >= 1 && level <= Rows.Length;

    /// <summary>The row of <paramref name="level"/>, 1 to 4.</summary>
    public static Row Of(int level) =>
        IsLevel(level) ? Rows[level - 1] : throw new ArgumentOutOfRangeException(nameof(level), level, "a run has levels 1 to 4");
}
