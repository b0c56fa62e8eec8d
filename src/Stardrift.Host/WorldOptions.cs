namespace Stardrift.Host;

/// <summary>How a world starts: its seed, where its files live, how it treats a behaviour's error, whether it logs to the console.</summary>
public sealed class WorldOptions
{
    /// <summary>The seed of the world's random numbers: the same seed and the same input give the same run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Where the store and the log live; null keeps everything in memory (tests).</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Rethrow exceptions of behaviours instead of logging them (tests want to see them).</summary>
    public bool ThrowOnBehaviourError { get; init; }

    /// <summary>The log writes to the console as well (the <c>--verbose</c> option).</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The store's file name in <see cref="DataDirectory"/>.</summary>
    public const string StoreFileName = "save.json";
    /// <summary>The log's file name in <see cref="DataDirectory"/>; rolled files get a number before the extension.</summary>
    public const string LogFileName = "stardrift.log";
}
