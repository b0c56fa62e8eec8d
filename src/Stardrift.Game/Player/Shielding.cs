using Stardrift.Game.Wiring;
using Stardrift.Host.Audio;
using Stardrift.Host.Input;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>Spawns a shield at the ship when the space key goes down, with a sound.</summary>
public sealed class Shielding : Behaviour
{
    public Template? shield;
    public float fireRate = 0.1f;
    public SceneObject? shieldSpawn;

    /// <summary>The ship's rigid-body object, found every frame.</summary>
    public SceneObject? newShield;

    protected override void FrameStep()
    {
        var ship = World.FindWithTag(Tags.Player);
        newShield = ship?.GetComponent<RigidBody>()?.Object;
        if (!World.Input.GetKeyDown(Key.Space) || newShield == null) return;
        if (shield != null) World.Instantiate(shield, newShield.Position, newShield.Rotation);
        GetComponent<AudioSource>()?.Play();
    }
}
