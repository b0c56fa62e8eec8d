using Stardrift.Host.Storage;

namespace Stardrift.Game.Progress;

/// <summary>
/// The player's window and picture settings, kept in the plain part of the store: the options write them, the
/// window reads them (the frame-rate cap and vsync at once, the window's size, full screen and display at the next
/// launch, smooth edges when the next window is made).
/// </summary>
public static class DisplaySettings
{
    public const string WindowWidth = "WindowWidth";
    public const string WindowHeight = "WindowHeight";
    public const string Fullscreen = "Fullscreen";
    public const string Monitor = "Monitor";
    public const string FrameCap = "FrameCap";
    public const string Vsync = "Vsync";
    public const string Multisampling = "Multisampling";

    /// <summary>The frame-rate caps offered; 0 follows the display's refresh rate.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];

    public const int DefaultFrameCap = 60;

    /// <summary>The stored cap, or 60 when what is stored is not one of the caps offered.</summary>
    public static int GetFrameCap(KeyValueStore store)
    {
        int cap = store.GetInt(FrameCap, DefaultFrameCap);
        return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap;
    }

    /// <summary>The cap after <paramref name="cap"/> in the order offered, round to the first.</summary>
    public static int NextFrameCap(int cap)
    {
        int i = Array.IndexOf(FrameCaps, cap);
        return FrameCaps[(i + 1) % FrameCaps.Length];
    }

    public static bool GetVsync(KeyValueStore store) => store.GetInt(Vsync, 0) == 1;

    /// <summary>The player's choice of smooth edges, or null while there is none (the program then decides by who
    /// draws the picture).</summary>
    public static bool? GetMultisampling(KeyValueStore store) =>
        store.HasKey(Multisampling) ? store.GetInt(Multisampling, 0) == 1 : null;

    /// <summary>Whether the next window smooths its edges: the player's choice, else <paramref name="byDefault"/>.</summary>
    public static bool ShowsMultisampling(KeyValueStore store, bool byDefault) => GetMultisampling(store) ?? byDefault;
}
