using Stardrift.Host.Storage;

namespace Stardrift.Game.Progress;

/// <summary>The player's accessibility options, kept in the plain part of the store (1 on, 0 off unless said).</summary>
public static class AccessSettings
{
    /// <summary>Blinking texts and images stay lit, explosions flash less, nothing flashes the whole screen.</summary>
    public const string ReduceFlashing = "ReduceFlashing";

    /// <summary>Screen shake and other camera motion off.</summary>
    public const string NoShake = "NoShake";

    /// <summary>The play screen's texts and bars drawn in strong colours on dark backings.</summary>
    public const string HighContrast = "HighContrast";

    /// <summary>Bolts, gems, pick-ups and the fatal hazard told apart by an outline shape as well as colour.</summary>
    public const string HazardShapes = "HazardShapes";

    /// <summary>Game speed in per cent, 50 to 100.</summary>
    public const string GameSpeed = "GameSpeed";

    /// <summary>Text size: 0 small, 1 normal, 2 large.</summary>
    public const string TextSize = "TextSize";

    public static readonly int[] Speeds = [100, 90, 80, 70, 60, 50];
    public static readonly float[] TextScales = [0.85f, 1f, 1.2f];
    public static readonly string[] TextSizeNames = ["small", "normal", "large"];

    public static bool Get(KeyValueStore store, string key) => store.GetInt(key, 0) == 1;

    /// <summary>The stored game speed, kept within 50 to 100 per cent.</summary>
    public static int GetGameSpeed(KeyValueStore store) => Math.Clamp(store.GetInt(GameSpeed, 100), 50, 100);

    /// <summary>The stored text size, 0 to 2 (normal when out of range).</summary>
    public static int GetTextSize(KeyValueStore store)
    {
        int size = store.GetInt(TextSize, 1);
        return size is >= 0 and <= 2 ? size : 1;
    }
}
