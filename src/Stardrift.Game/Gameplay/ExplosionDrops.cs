using System.Numerics;
using Stardrift.Host;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>What the explosions that drop things share: where they are and how a drop is spawned.</summary>
internal static class ExplosionDrops
{
    /// <summary>The position of the behaviour's own rigid body, or of its object when it has none.</summary>
    public static Vector3 BodyPosition(Behaviour b)
    {
        var body = b.Object.GetComponent<RigidBody>();
        return body != null ? body.Position : b.Object.Position;
    }

    /// <summary>Spawns one template picked with a uniform random index at (x, 0, z), unrotated.</summary>
    public static SceneObject DropOne(World world, Template[] choices, float x, float z) =>
        world.Instantiate(choices[world.Random.Range(0, choices.Length)], new Vector3(x, 0f, z), Quaternion.Identity);
}
