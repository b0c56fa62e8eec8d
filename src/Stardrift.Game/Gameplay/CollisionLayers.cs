using Stardrift.Host;

namespace Stardrift.Game.Gameplay;

/// <summary>The game's collision layers.</summary>
public static class CollisionLayers
{
    /// <summary>The ship, its bolts, gems, pick-ups, the boundary and everything else.</summary>
    public const int Default = 0;

    /// <summary>Hazards and hostile bolts (tag "Enemy"): they fly through each other, so their pairs are never tested.</summary>
    public const int Hazard = 1;

    /// <summary>Sets which layers meet in a new world.</summary>
    public static void Configure(World world) => world.Physics.IgnoreLayerPair(Hazard, Hazard);
}
