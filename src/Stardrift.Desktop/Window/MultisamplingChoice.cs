using System.Text.Json;
using Stardrift.Game.Progress;

namespace Stardrift.Desktop.Window;

/// <summary>
/// Whether the window is to be made with smooth edges: <c>--msaa</c> forces them, else the player's choice kept in
/// the store, else the renderer decides (<see cref="ByRenderer"/>). The choice is read before the window opens, and
/// before the program's own threads start (see <see cref="GameWindow.PrepareDriver"/>), so it is read straight from
/// the store's file, without the world that owns the store.
/// </summary>
public static class MultisamplingChoice
{
    /// <summary>The wish the window opens with; null leaves it to the renderer.</summary>
    /// <param name="commandLine">True when <c>--msaa</c> was given, else null.</param>
    /// <param name="storeFile">The store's file, or null when the game runs without saving.</param>
    public static bool? Wish(bool? commandLine, string? storeFile) => commandLine ?? (storeFile == null ? null : Stored(storeFile));

    /// <summary>The renderer's default: on where a graphics card draws, off where the picture is drawn in software
    /// (there it doubles the cost of every frame) or the driver does not say who draws.</summary>
    public static bool ByRenderer(string? renderer) => renderer != null && !GlRenderer.IsSoftware(renderer);

    /// <summary>The choice kept in the store's file; null when there is none, or no file that can be read (the world
    /// reports a broken file when it opens the store).</summary>
    public static bool? Stored(string storeFile)
    {
        try
        {
            if (!File.Exists(storeFile)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(storeFile));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("ints", out var ints) && ints.ValueKind == JsonValueKind.Object
                && ints.TryGetProperty(DisplaySettings.Multisampling, out var value) && value.ValueKind == JsonValueKind.Number
                && value.TryGetInt32(out int on))
                return on == 1;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
