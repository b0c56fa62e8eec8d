using System.Reflection;

namespace Stardrift.Game;

/// <summary>The game's version, set once for the whole build and read from the game assembly.</summary>
public static class GameVersion
{
    /// <summary>The version as players see it, for example "1.0.0" (no build metadata).</summary>
    public static string Current { get; } = Read();

    /// <summary>"Stardrift 1.0.0": the name and the version, as the window title and the log's first line show it.</summary>
    public static string NameAndVersion => "Stardrift " + Current;

    private static string Read()
    {
        string? text = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(text)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : text[..plus];
    }
}
