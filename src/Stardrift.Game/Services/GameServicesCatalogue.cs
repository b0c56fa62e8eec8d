/*
 * Holds the fixed descriptions of boards and achievements and finds them by id. A catalogue wraps
 * two lists, and the shared Stardrift instance is built once, when the type is initialised. Its
 * ids come from the same Leaderboard members that AchievementReport reports and LeaderBoardScript
 * posts to, which is what lets a reported id be matched to its title here. An entry added for a
 * new id therefore needs the matching member used on the reporting side too.
 */
namespace Stardrift.Game.Services;

/// <summary>One of the game's leaderboards, with the rival pilots a local profile finds already on it.</summary>
public sealed record BoardDefinition(string Id, string Title, IReadOnlyList<RivalScore> Rivals);

/// <summary>A made-up pilot's standing score on a board.</summary>
public readonly record struct RivalScore(string Name, long Score);

/// <summary>One of the game's achievements, with its English name and what it asks.</summary>
public sealed record AchievementDefinition(string Id, string Title, string Description);

/// <summary>The game's boards and achievements, in the order the screens list them: the services are told of these
/// and no others.</summary>
public sealed class GameServicesCatalogue
{
    /// <summary>
    /// A null list throws ArgumentNullException before anything is stored; an empty one is
    /// accepted, and every lookup in it then gives null. Ids are not checked for duplicates.
    /// </summary>
    public GameServicesCatalogue(IReadOnlyList<BoardDefinition> boards, IReadOnlyList<AchievementDefinition> achievements)
    {
        ArgumentNullException.ThrowIfNull(boards);
        ArgumentNullException.ThrowIfNull(achievements);
        // The list itself is kept, not a copy, so a caller that goes on changing its own list
        // changes the catalogue as well.
        Boards = boards;
        Achievements = achievements;
    }

    public IReadOnlyList<BoardDefinition> Boards { get; }
    public IReadOnlyList<AchievementDefinition> Achievements { get; }

    /// <summary>
    /// Returns null for an id that no board has, so callers must handle a miss; a null id needs no
    /// check beforehand.
    /// </summary>
    public BoardDefinition? Board(string? id)
    {
        // Compares ids exactly, case included, in list order. With duplicate ids the first entry
        // wins and the later one can't be reached.
        foreach (var b in Boards) if (b.Id == id) return b;
        return null;
    }

    /// <summary>
    /// Follows the same rules as Board, over the achievements: a miss gives null rather than an
    /// exception.
    /// </summary>
    public AchievementDefinition? Achievement(string? id)
    {
        // A plain scan is enough for lists this short: in the Stardrift catalogue a miss costs
        // nine comparisons, and the sixth entry, the hard 100-asteroid one, is found at the sixth.
        foreach (var a in Achievements) if (a.Id == id) return a;
        return null;
    }

    /// <summary>Stardrift's three boards, one per difficulty, and its nine achievements.</summary>
    public static GameServicesCatalogue Stardrift { get; } = new(
    [
        new BoardDefinition(Leaderboard.leaderboard_easy_high_score, "High scores: easy",
        [
            new("Kestrel Ong", 64_200), new("Mira Sollen", 48_750), new("Teo Halvard", 35_100),
            new("Ilse Brandt", 22_400), new("Oren Vale", 12_900), new("Pia Lindqvist", 5_350),
        ]),
        new BoardDefinition(Leaderboard.leaderboard_medium_high_score, "High scores: normal",
        [
            new("Cass Moreno", 51_300), new("Teo Halvard", 39_850), new("Dax Okafor", 27_600),
            new("Mira Sollen", 18_250), new("Ilse Brandt", 9_700), new("Rafe Dunmore", 3_150),
        ]),
        new BoardDefinition(Leaderboard.leaderboard_hard_high_score, "High scores: hard",
        [
            new("Dax Okafor", 38_900), new("Oren Vale", 26_450), new("Kestrel Ong", 17_800),
            new("Pia Lindqvist", 10_200), new("Cass Moreno", 4_600), new("Rafe Dunmore", 1_250),
        ]),
    ],
    [
        new AchievementDefinition(Leaderboard.achievement_first_level_easy, "First sector (easy)", "Clear the first sector"),
        new AchievementDefinition(Leaderboard.achievement_first_level_medium, "First sector (normal)", "Clear the first sector"),
        new AchievementDefinition(Leaderboard.achievement_first_level_hard, "First sector (hard)", "Clear the first sector"),
        new AchievementDefinition(Leaderboard.achievement_100_small_asteroids_easy, "Gravel sweeper (easy)", "Destroy 100 small asteroids in one run"),
        new AchievementDefinition(Leaderboard.achievement_100_small_asteroids_medium, "Gravel sweeper (normal)", "Destroy 100 small asteroids in one run"),
        new AchievementDefinition(Leaderboard.achievement_100_small_asteroids_hard, "Gravel sweeper (hard)", "Destroy 100 small asteroids in one run"),
        new AchievementDefinition(Leaderboard.achievement_500_small_asteroids_easy, "Rubble storm (easy)", "Destroy 500 small asteroids in one run"),
        new AchievementDefinition(Leaderboard.achievement_500_small_asteroids_medium, "Rubble storm (normal)", "Destroy 500 small asteroids in one run"),
        new AchievementDefinition(Leaderboard.achievement_500_small_asteroids_hard, "Rubble storm (hard)", "Destroy 500 small asteroids in one run"),
    ]);
}
