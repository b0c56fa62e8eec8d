using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>On a boss's explosion: leaves one random pick-up where the boss went up.</summary>
public sealed class BossExplosion : Behaviour
{
    public Template[] PickUps = [];
    public float currX;
    public float currZ;

    protected override void OnStart()
    {
        if (PickUps.Length == 0) return;
        var p = ExplosionDrops.BodyPosition(this);
        currX = p.X;
        currZ = p.Z;
        ExplosionDrops.DropOne(World, PickUps, currX, currZ);
    }
}
