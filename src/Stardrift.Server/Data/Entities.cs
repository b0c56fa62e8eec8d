namespace Stardrift.Server.Data;

/// <summary>A player known to the server: a unique name and the hash of the secret token given out once.</summary>
public sealed class Pilot
{
    public long Id { get; set; }
    public string Name { get; set; } = "";

    /// <summary>The name upper-cased, so that two pilots cannot differ only in letter case.</summary>
    public string NameKey { get; set; } = "";

    /// <summary>SHA-256 of the token; the token itself is never stored.</summary>
    public byte[] TokenHash { get; set; } = [];

    public long CreatedAt { get; set; }
}

/// <summary>Where a posted run stands in the verification queue.</summary>
public enum RunStatus
{
    Queued = 0,
    Verifying = 1,
    Verified = 2,
    Rejected = 3,
}

/// <summary>
/// A posted run: what the client claimed, and once a worker has re-played it, what the replay really gave.
/// Times are milliseconds since 1970 (UTC), which every database orders the same way.
/// </summary>
public sealed class Run
{
    public long Id { get; set; }
    public long PilotId { get; set; }
    public int Difficulty { get; set; }
    public long ClaimedScore { get; set; }
    public int ClaimedLevels { get; set; }
    public string GameVersion { get; set; } = "";
    public int ReplayBytes { get; set; }

    /// <summary>The client's own id for this post, so that a post sent again after a lost answer is taken once.</summary>
    public Guid? ClientPostId { get; set; }

    public RunStatus Status { get; set; }
    public long PostedAt { get; set; }

    /// <summary>Set while a worker holds the run; a claim older than the lease is taken over by another worker.</summary>
    public long? ClaimToken { get; set; }
    public long? ClaimedAt { get; set; }
    public int Attempts { get; set; }

    public long? Score { get; set; }
    public int? LevelsCleared { get; set; }
    public long? DivergedFrame { get; set; }
    public string? Reason { get; set; }
    public long? FinishedAt { get; set; }
}

/// <summary>A run's replay file, compressed; kept apart from the run rows so that queue and board scans stay small.</summary>
public sealed class StoredReplay
{
    public long RunId { get; set; }
    public byte[] Data { get; set; } = [];
}

/// <summary>A pilot's best verified run on one difficulty's board.</summary>
public sealed class BoardEntry
{
    public int Difficulty { get; set; }
    public long PilotId { get; set; }
    public long RunId { get; set; }
    public long Score { get; set; }
    public int LevelsCleared { get; set; }

    /// <summary>When the run was posted: of two equal scores the earlier ranks first.</summary>
    public long AchievedAt { get; set; }
}

/// <summary>How many pilots a difficulty's board holds, kept as rows are added, so a board read counts nothing.</summary>
public sealed class BoardTotal
{
    public int Difficulty { get; set; }
    public long Total { get; set; }
}

/// <summary>An achievement a pilot unlocked, with the verified run that showed it.</summary>
public sealed class PilotAchievement
{
    public long PilotId { get; set; }
    public string AchievementId { get; set; } = "";
    public long RunId { get; set; }
    public long GrantedAt { get; set; }
}
