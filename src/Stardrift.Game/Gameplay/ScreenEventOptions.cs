using Stardrift.Host;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// The two switches of the screen's big moments (a boss going up): the white flash and the camera's shake. Both are
/// on unless an accessibility option turns them off; the world keeps one set.
/// </summary>
public sealed class ScreenEventOptions
{
    /// <summary>The screen flashes white for a moment.</summary>
    public bool Flash { get; set; } = true;

    /// <summary>The picture shakes for a moment.</summary>
    public bool Shake { get; set; } = true;

    /// <summary>The world's switches, made (both on) the first time they are asked for.</summary>
    public static ScreenEventOptions For(World world)
    {
        var options = world.TryGet<ScreenEventOptions>();
        if (options != null) return options;
        options = new ScreenEventOptions();
        world.Register(options);
        return options;
    }
}
