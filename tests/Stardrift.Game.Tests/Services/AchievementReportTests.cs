/*
 * Checks which achievements a level's spawner reports when a level ends, by reading the calls a
 * recording service has listed. The table test sets the spawner's counters by hand and calls
 * Achive directly, so it covers thresholds and difficulties without playing a level. The second
 * test goes through the title and level one, where a game over must report nothing and the
 * level-complete object must trigger the report.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Tests.Flow;
using L = Stardrift.Game.Services.Leaderboard;

namespace Stardrift.Game.Tests.Services;

public sealed class AchievementReportTests
{
    private static string Done(string id) => "progress " + id + " 100";

    /// <summary>
    /// Both thresholds are inclusive and cumulative: 99 reports nothing, 100 the first achievement,
    /// 500 both with the lower one first. A difficulty outside 1 to 3 reports nothing, even with
    /// 600 asteroids and level one completed.
    /// </summary>
    public static TheoryData<int, int, int, string[]> LevelEnds => new()
    {
        // small asteroids, difficulty, level just completed (0 at a game over) -> reports, in order
        { 99, 1, 0, [] },
        { 100, 1, 0, [Done(L.achievement_100_small_asteroids_easy)] },
        { 499, 2, 0, [Done(L.achievement_100_small_asteroids_medium)] },
        { 500, 2, 0, [Done(L.achievement_100_small_asteroids_medium), Done(L.achievement_500_small_asteroids_medium)] },
        { 1200, 3, 1, [Done(L.achievement_100_small_asteroids_hard), Done(L.achievement_500_small_asteroids_hard), Done(L.achievement_first_level_hard)] },
        { 0, 1, 1, [Done(L.achievement_first_level_easy)] },
        { 0, 2, 1, [Done(L.achievement_first_level_medium)] },
        { 0, 2, 2, [] },
        { 250, 3, 4, [Done(L.achievement_100_small_asteroids_hard)] },
        { 600, 0, 1, [] },
        { 600, 4, 1, [] },
        { 600, -2, 1, [] },
    };

    [Theory]
    [MemberData(nameof(LevelEnds))]
    public void A_level_end_reports_the_asteroid_and_first_level_achievements_of_its_difficulty(int small, int diff, int levelComp, string[] expected)
    {
        using var world = TestWorlds.Create();
        var services = new RecordingGameServices { SignedIn = true };
        world.Platform.GameServices = services;
        world.Object("GameController").Tag("GameController").With<Done_GameController>(out var spawner);
        spawner.SmallAsteroidsCount = small;
        spawner.diff = diff;
        spawner.LevelComp = levelComp;

        // The world is never stepped here, so the calls compared below come from Achive alone.
        spawner.Achive();
        Assert.Equal(expected, services.Calls);

        // Nothing is remembered: the next level end that meets the conditions reports them again.
        spawner.Achive();
        Assert.Equal([.. expected, .. expected], services.Calls);
    }

    [Theory]
    [InlineData(1, L.achievement_first_level_easy)]
    [InlineData(2, L.achievement_first_level_medium)]
    [InlineData(3, L.achievement_first_level_hard)]
    public void Completing_level_one_reports_its_difficultys_first_level_achievement_and_a_game_over_there_reports_none(int difficulty, string firstLevel)
    {
        var services = new RecordingGameServices { SignedIn = true };
        using var run = FlowRun.Title(beforeTitle: w =>
        {
            w.Platform.GameServices = services;
            w.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, difficulty);
        });
        run.EnterLevel(1);
        // Drops whatever the title and the level's start asked of the services, so the empty check
        // after the game over sees only its own calls.
        services.Calls.Clear();

        run.Spawner.GameOver();
        Assert.Empty(services.Calls);

        // One frame with this object present is enough for the report.
        run.World.Object("LevelComplete").With<LevelComplite>(t => t.Level = 1);
        run.Frames(1);
        Assert.Equal([Done(firstLevel)], services.Calls);
    }
}
