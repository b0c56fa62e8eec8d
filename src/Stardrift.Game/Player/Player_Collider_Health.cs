/*
 * On start this finds the game controller by tag, and each later trigger contact is then handled
 * by the other object's tag, leaving this object in place.
 */
using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>Gives points when the ship touches its object; bolts that touch it are removed.</summary>
public sealed class Player_Collider_Health : Behaviour
{
    public Template? explosion;
    public int scoreValue;
    public Done_GameController? gameController;

    protected override void OnStart()
    {
        var found = World.FindWithTag(Tags.GameController);
        if (found != null) gameController = found.GetComponent<Done_GameController>();
        // Logged only if no controller is held after the lookup; one assigned beforehand survives
        // when the tag finds no object.
        if (gameController == null) World.Log.Write(GameLookup.NoGameController);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        var obj = other.Object;
        if (obj.CompareTag(Tags.Player))
        {
            if (explosion != null) World.Instantiate(explosion, Object.Position, Object.Rotation);
            // The controller was looked up once, on start, so it may have been destroyed since.
            if (gameController != null && gameController.Object.Exists) gameController.AddScore(scoreValue);
        }
        if (obj.CompareTag(Tags.Bolt)) World.Destroy(obj);
    }
}
