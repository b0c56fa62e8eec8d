using Stardrift.Game.Content;
using Stardrift.Game.Progress;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>What an outline shape tells the player, whatever the colours look like to them.</summary>
public enum HazardKind : byte
{
    /// <summary>Hostile bolts and shards: they cost shield or health. A triangle, like a warning sign.</summary>
    Danger,
    /// <summary>Gems: a diamond.</summary>
    Gem,
    /// <summary>Pick-ups (power, shield, health): a square.</summary>
    PickUp,
}

/// <summary>
/// With the player's hazard-shapes option on, puts a flat outline of its kind's shape round its object, drawn in a
/// light colour that reads on the dark field: hostile bolts, gems and pick-ups are told apart by shape as well as by
/// colour. Made once, on start; off, it makes nothing.
/// </summary>
public sealed class HazardShape : Behaviour
{
    public HazardKind kind;

    /// <summary>Radius of the outline in world units.</summary>
    public float radius = 0.55f;

    public static readonly Rgba DangerColor = new(1f, 1f, 1f, 0.95f);
    public static readonly Rgba GemColor = new(1f, 0.95f, 0.3f, 0.95f);
    public static readonly Rgba PickUpColor = new(0.6f, 0.9f, 1f, 0.95f);

    /// <summary>The outline's object, once made.</summary>
    public SceneObject? outline;

    protected override void OnStart()
    {
        if (outline != null || !AccessSettings.Get(World.Storage, AccessSettings.HazardShapes)) return;
        var shapes = World.TryGet<Shapes>() ?? Register();
        var (mesh, color) = kind switch
        {
            HazardKind.Danger => (shapes.Triangle, DangerColor),
            HazardKind.Gem => (shapes.Diamond, GemColor),
            _ => (shapes.Square, PickUpColor),
        };
        outline = World.Object("Outline").Parent(Object)
            .Renderer(mesh, color, color)
            .Object;
        // The shape lies flat whatever way the object turns; it is scaled to the radius asked for.
        outline.LocalScale = new System.Numerics.Vector3(radius);
    }

    protected override void FrameStep()
    {
        // Flat on the play field, however the object under it turns or tumbles.
        if (outline != null) outline.Rotation = System.Numerics.Quaternion.Identity;
    }

    private Shapes Register()
    {
        var shapes = new Shapes();
        World.Register(shapes);
        return shapes;
    }

    /// <summary>The three outlines, made once per world (a radius of 1).</summary>
    public sealed class Shapes
    {
        public MeshData Triangle { get; } = OutlineShape.Build("OutlineTriangle", 3, 1f, 0.18f, 180f);
        public MeshData Diamond { get; } = OutlineShape.Build("OutlineDiamond", 4, 1f, 0.18f, 0f);
        public MeshData Square { get; } = OutlineShape.Build("OutlineSquare", 4, 1f, 0.18f, 45f);
    }
}
