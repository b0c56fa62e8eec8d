using System.Numerics;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.AsteroidField;

/// <summary>
/// A behaviour of the asteroid field that reacts to solid contacts. Nearly every contact here destroys one side or
/// both, and the host stops telling a side about a contact once the other side has gone; so whichever side hears a
/// contact first settles it for both: the other side's field behaviours hear it, then its own. Each reaction is
/// taken once, as a destroyed object hears nothing more.
/// </summary>
public abstract class FieldContact : Behaviour
{
    protected sealed override void OnCollisionEntry(Contact contact)
    {
        var other = contact.OtherObject;
        var components = other.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is FieldContact f) f.Hear(Object);
        Hear(other);
    }

    private void Hear(SceneObject other)
    {
        if (IsActiveAndEnabled) Touched(other);
    }

    /// <summary>This object touched <paramref name="other"/> (which may already be on its way out).</summary>
    protected abstract void Touched(SceneObject other);
}

/// <summary>
/// Destroys its object at a contact with anything not tagged <see cref="ignoreTag"/>, leaving <see cref="explosion"/>
/// behind; with <see cref="loseLife"/> (the player's ship) the level manager loses a life.
/// </summary>
public sealed class DestroyOnContact : FieldContact
{
    public string ignoreTag = "";
    public Template? explosion;
    public bool loseLife;

    protected override void Touched(SceneObject other)
    {
        if (ignoreTag.Length > 0 && other.CompareTag(ignoreTag)) return;
        if (explosion != null) World.Instantiate(explosion, Object.Position, Quaternion.Identity);
        World.Destroy(Object);
        if (!loseLife) return;
        var manager = World.Find(LevelManager.ObjectName)?.GetComponent<LevelManager>();
        if (manager != null) manager.LoseLife();
        else World.Log.Write("Cannot find 'LevelManager' script");
    }
}
