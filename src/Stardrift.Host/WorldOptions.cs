namespace Stardrift.Host;

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Where the store and the log live; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Rethrow exceptions of behaviours instead of logging them (tests want to see them).</summary>
    public bool ThrowOnBehaviourError { get; init; }

    public bool LogToConsole { get; init; }

    public const string StoreFileName = "save.json";
    public const string LogFileName = "stardrift.log";
}
