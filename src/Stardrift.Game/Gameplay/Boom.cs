using System.Numerics;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// A burst object: a bolt that hits it counts one burst for the ship's gem combo, and it scatters a ring of
/// projectiles, roughly evenly spaced, none of them heading down the screen within 15 degrees of straight down.
/// </summary>
public sealed class Boom : Behaviour
{
    public Template? shot;
    public float AngleStart;
    public float AngleStartMin;
    public float AngleStartMax;
    public int SpawnMax;
    public SceneObject[] shotSpawns = [];
    public float rnd;
    public int SpawnRnd;
    public SceneObject? player;
    public Done_PlayerController? playerCont;

    private bool _burst;

    protected override void OnStart()
    {
        player = World.FindWithTag(Tags.Player);
        playerCont = player?.GetComponent<Done_PlayerController>();
    }

    protected override void OnCollisionEntry(Contact contact)
    {
        var other = contact.OtherObject;
        if (_burst || !other.CompareTag(Tags.Bolt)) return;
        _burst = true;

        if (playerCont == null || !playerCont.Object.Exists) OnStart();
        if (playerCont != null) playerCont.GemBoomCount += 1;
        else World.Log.Write(GameLookup.NoPlayerController);
        World.Destroy(other);

        var random = World.Random;
        SpawnRnd = random.Range(1, SpawnMax);
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = !sphere.Enabled;

        int a = 360 / SpawnRnd;
        AngleStartMin = 0.7f * a;
        AngleStartMax = 1.3f * a;
        var own = Object.Position;
        var origin = new Vector3(own.X, 0f, own.Z);
        for (int k = 0; k < SpawnRnd; k++)
        {
            rnd = random.Range(AngleStartMin, AngleStartMax);
            float h = NextHeading(AngleStart, rnd);
            AngleStart = h;
            var rotation = Rotations.Heading(h);
            // A burst with fewer spawn points than projectiles fires the rest from its centre.
            if (k < shotSpawns.Length && shotSpawns[k] != null)
            {
                var spawn = shotSpawns[k];
                spawn.Position = origin;
                spawn.Rotation = rotation;
                if (shot != null) World.Instantiate(shot, spawn.Position, spawn.Rotation);
            }
            else if (shot != null)
            {
                World.Instantiate(shot, origin, rotation);
            }
        }
        World.Destroy(Object);
    }

    /// <summary>The heading after <paramref name="previous"/> by <paramref name="step"/> degrees, kept out of the
    /// 30-degree cone around straight down (180) and brought back below 360 once. A heading past a whole turn is
    /// kept out of the cone after it is brought back, so a lone shard's long step cannot land in it either.</summary>
    public static float NextHeading(float previous, float step)
    {
        float h = OutOfCone(previous + step);
        if (h > 359f) h = OutOfCone(h - 360f);
        return h;
    }

    private static float OutOfCone(float h)
    {
        if (h > 165f && h <= 180f) h -= 30f;
        if (h > 180f && h < 195f) h += 30f;
        return h;
    }
}
