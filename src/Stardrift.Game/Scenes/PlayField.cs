using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Rendering;

namespace Stardrift.Game.Scenes;

/// <summary>The measures of the field, in world units. The camera shows 20 units of height on a 9:16 screen.</summary>
public static class PlayField
{
    public const float CameraSize = 10f;
    public const float CameraHeight = 30f;

    /// <summary>Where the ship may fly.</summary>
    public static Done_Boundary ShipArea => new(-4.9f, 4.9f, -8.6f, 3f);

    /// <summary>Hazards enter above the top edge of the screen.</summary>
    public static readonly Vector3 SpawnValues = new(4.6f, 0f, 12f);

    /// <summary>The clean-up volume: the visible screen with a margin, and the spawn line inside it.</summary>
    public static readonly Vector3 BoundarySize = new(17f, 12f, 30f);

    /// <summary>
    /// The main game's camera, straight down on the field, and physics on the field's plane. Every scene of the main
    /// game sets them when it is built, so that none inherits the asteroid field's front view.
    /// </summary>
    public static void UseCamera(World world)
    {
        world.Camera.View = CameraView.TopDown;
        world.Camera.Position = new Vector3(0, CameraHeight, 0);
        world.Camera.OrthographicSize = CameraSize;
        world.Camera.Background = Camera.DefaultBackground;
        world.Camera.LightTint = Rgba.White;
        world.Physics.Plane = PhysicsPlane.XZ;
    }
}
