using System.Numerics;
using Stardrift.Game.Gameplay;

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
}
