namespace Stardrift.Game.Services;

/// <summary>
/// The identifiers the game-services platform knows the game's boards and achievements by: eighteen characters
/// each, issued once for the game and fixed for every build.
/// </summary>
public static class Leaderboard
{
    public const string achievement_500_small_asteroids_easy = "stardrift_a500e_01";
    public const string achievement_500_small_asteroids_medium = "stardrift_a500m_01";
    public const string achievement_first_level_medium = "stardrift_a1stm_01";
    public const string achievement_100_small_asteroids_hard = "stardrift_a100h_01";
    public const string achievement_100_small_asteroids_easy = "stardrift_a100e_01";
    public const string leaderboard_easy_high_score = "stardrift_beasy_01";
    public const string achievement_100_small_asteroids_medium = "stardrift_a100m_01";
    public const string achievement_500_small_asteroids_hard = "stardrift_a500h_01";
    public const string achievement_first_level_easy = "stardrift_a1ste_01";
    public const string achievement_first_level_hard = "stardrift_a1sth_01";
    public const string leaderboard_medium_high_score = "stardrift_bnorm_01";
    public const string leaderboard_hard_high_score = "stardrift_bhard_01";
}
