namespace Stardrift.Server.Api;

public sealed record CreatePilotRequest(string? Name);

public sealed record PilotCreated(long Id, string Name, string Token);

public sealed record PilotInfo(long Id, string Name);

/// <summary>
/// A posted run: the difficulty it was played on (1 easy, 2 normal, 3 hard), what the client claims, the replay file,
/// and optionally the client's own id for the post: a post sent again with the same id is answered with the run it made.
/// </summary>
public sealed record PostRunRequest(int Difficulty, long Score, int LevelsCleared, byte[]? Replay, Guid? PostId = null);

public sealed record RunInfo(
    long Id,
    long PilotId,
    string Difficulty,
    string Status,
    long ClaimedScore,
    int ClaimedLevels,
    long? Score,
    int? LevelsCleared,
    long? DivergedFrame,
    string? Reason,
    DateTimeOffset PostedAt,
    DateTimeOffset? FinishedAt);

public sealed record BoardRow(long Rank, long PilotId, string Pilot, long Score, int LevelsCleared, long RunId, DateTimeOffset At);

public sealed record BoardPage(string Difficulty, long Total, IReadOnlyList<BoardRow> Rows);

/// <summary>The rows around a pilot, and the pilot's own rank (null when the pilot has no verified run there).</summary>
public sealed record BoardAround(string Difficulty, long Total, long? Rank, IReadOnlyList<BoardRow> Rows);

public sealed record AchievementInfo(string Id, long RunId, DateTimeOffset GrantedAt);

public sealed record PilotAchievements(long PilotId, string Pilot, IReadOnlyList<AchievementInfo> Achievements);

public sealed record Health(string Status, string Database, string GameVersion, int Workers, long Queued);
