namespace Stardrift.Server;

/// <summary>The server's settings, from the "Server" section of the configuration (appsettings.json, environment variables).</summary>
public sealed class ServerOptions
{
    public const string Section = "Server";

    /// <summary>Whether this instance verifies runs; an instance that only answers requests leaves the queue to others.</summary>
    public bool VerifyRuns { get; set; } = true;

    /// <summary>Verification workers of this instance; 0 means one per core.</summary>
    public int Workers { get; set; }

    /// <summary>How long a claimed run may stay with a worker before another takes it over.</summary>
    public TimeSpan ClaimLease { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How often idle workers look at the queue for runs posted to other instances.</summary>
    public TimeSpan PollInterval { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Runs on one page of a board.</summary>
    public int MaxBoardRows { get; set; } = 100;

    /// <summary>Runs a pilot may post per minute.</summary>
    public int PostsPerPilotPerMinute { get; set; } = 12;

    /// <summary>Requests one address may make per minute.</summary>
    public int RequestsPerAddressPerMinute { get; set; } = 600;

    /// <summary>Pilots one address may create per hour.</summary>
    public int PilotsPerAddressPerHour { get; set; } = 10;

    /// <summary>Whether the schema is brought up to date at start-up.</summary>
    public bool MigrateOnStart { get; set; } = true;

    public int WorkerCount => Workers > 0 ? Workers : Environment.ProcessorCount;
}
