using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>On any solid contact: breaks into gibs thrown apart by an explosion impulse, and the object is gone.</summary>
public sealed class GibOnCollision : Behaviour
{
    public Template[] gibs = [];
    public int[] amounts = [];
    public float spawnRadius = 0.5f;
    public float explosionForce = 500f;
    public float explosionRadius = 1f;

    protected override void OnCollisionEntry(Contact contact)
    {
        Gibs.Spawn(this, gibs, amounts, spawnRadius, explosionForce, explosionRadius);
        World.Destroy(Object);
    }
}

/// <summary>On any solid contact: breaks into gibs thrown apart by an explosion impulse, and its parent is gone.</summary>
public sealed class GibParentOnCollision : Behaviour
{
    public Template[] gibs = [];
    public int[] amounts = [];
    public float spawnRadius = 0.5f;
    public float explosionForce = 500f;
    public float explosionRadius = 1f;

    protected override void OnCollisionEntry(Contact contact)
    {
        Gibs.Spawn(this, gibs, amounts, spawnRadius, explosionForce, explosionRadius);
        World.Destroy(Object.Parent ?? Object);
    }
}

internal static class Gibs
{
    /// <summary>Spawns <c>amounts[i]</c> of each <c>gibs[i]</c> in a sphere around the object and pushes each away from
    /// its centre. A gib without an amount is not spawned.</summary>
    public static void Spawn(Behaviour b, Template[] gibs, int[] amounts, float spawnRadius, float force, float radius)
    {
        var world = b.World;
        var center = b.Object.Position;
        if (amounts.Length < gibs.Length)
            world.Log.Write($"{b.GetType().Name} on '{b.Object.Name}': {gibs.Length} gibs but only {amounts.Length} amounts");
        int n = Math.Min(gibs.Length, amounts.Length);
        for (int i = 0; i < n; i++)
        {
            if (gibs[i] == null) continue;
            for (int j = 0; j < amounts[i]; j++)
            {
                var gib = world.Instantiate(gibs[i], center + world.Random.InsideUnitSphere * spawnRadius, System.Numerics.Quaternion.Identity);
                gib.GetComponent<RigidBody>()?.AddExplosionForce(force, center, radius);
            }
        }
    }
}
