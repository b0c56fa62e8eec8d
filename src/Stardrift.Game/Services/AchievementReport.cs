using Stardrift.Game.Progress;
using Stardrift.Host.Platform;

namespace Stardrift.Game.Services;

/// <summary>
/// The nine achievements, three per difficulty: 100 and 500 small asteroids destroyed in a run, and the first level
/// completed. They are reported at every level's end that meets them, complete at once; the services keep what is
/// already unlocked, so nothing is remembered here and a failed report is simply made again at the next level end.
/// </summary>
public static class AchievementReport
{
    /// <summary>The progress every report gives: complete.</summary>
    public const double Complete = 100.0;

    public const int FewAsteroids = 100;
    public const int ManyAsteroids = 500;

    private static readonly Action<bool> IgnoreResult = static _ => { };

    /// <summary>
    /// Reports, in this order, the 100-asteroid, the 500-asteroid and the first-level achievement of the
    /// difficulty, each only when its condition holds; a difficulty outside 1 to 3 reports nothing.
    /// </summary>
    /// <param name="services">Where the achievements go.</param>
    /// <param name="smallAsteroidsCount">Small asteroids destroyed in the run so far.</param>
    /// <param name="diff">The difficulty the level was started with.</param>
    /// <param name="levelComp">The level just completed, or 0 when none was.</param>
    /// <param name="unlocked">Hears the id of each report that went through (the game's toast).</param>
    public static void Report(IGameServices services, int smallAsteroidsCount, int diff, int levelComp, Action<string>? unlocked = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        if (diff < DifficultyLevels.Easy || diff > DifficultyLevels.Hard) return;
        if (smallAsteroidsCount >= FewAsteroids)
        {
            Send(services, HundredAsteroids(diff), unlocked);
            if (smallAsteroidsCount >= ManyAsteroids) Send(services, FiveHundredAsteroids(diff), unlocked);
        }
        if (levelComp == 1) Send(services, FirstLevel(diff), unlocked);
    }

    private static void Send(IGameServices services, string id, Action<string>? unlocked) =>
        services.ReportProgress(id, Complete, unlocked == null ? IgnoreResult : ok => { if (ok) unlocked(id); });

    private static string HundredAsteroids(int diff) => diff switch
    {
        DifficultyLevels.Easy => Leaderboard.achievement_100_small_asteroids_easy,
        DifficultyLevels.Normal => Leaderboard.achievement_100_small_asteroids_medium,
        _ => Leaderboard.achievement_100_small_asteroids_hard,
    };

    private static string FiveHundredAsteroids(int diff) => diff switch
    {
        DifficultyLevels.Easy => Leaderboard.achievement_500_small_asteroids_easy,
        DifficultyLevels.Normal => Leaderboard.achievement_500_small_asteroids_medium,
        _ => Leaderboard.achievement_500_small_asteroids_hard,
    };

    private static string FirstLevel(int diff) => diff switch
    {
        DifficultyLevels.Easy => Leaderboard.achievement_first_level_easy,
        DifficultyLevels.Normal => Leaderboard.achievement_first_level_medium,
        _ => Leaderboard.achievement_first_level_hard,
    };
}
