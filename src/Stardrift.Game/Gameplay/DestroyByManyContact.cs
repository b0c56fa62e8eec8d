using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// A hazard whose touch is fatal: it counts contacts up to <see cref="NumOfTrig"/>, lets bolts fly on, and a touch
/// of the player's ship loses the ship and starts the game over at once, shield or not.
/// </summary>
public sealed class DestroyByManyContact : Behaviour
{
    public Template? explosion;
    public Template? playerExplosion;
    public Template? boltin;
    public int NumOfTrig;
    public int scoreValue;
    public Done_GameController? gameController;
    public int realTrig;

    protected override void OnStart()
    {
        gameController = GameLookup.SpawnerOrSay(World);
    }

    protected override void OnTriggerEntry(Collider other)
    {
        var otherObject = other.Object;
        if (otherObject.CompareTag(Tags.Boundary) || otherObject.CompareTag(Tags.Enemy)) return;
        if (boltin != null) World.Instantiate(boltin, Object.Position, Object.Rotation);

        if (otherObject.CompareTag(Tags.Player))
        {
            // A ship already lost (to its last health point in the same tick) is not lost twice.
            var ship = otherObject.GetComponent<Player.Done_PlayerController>();
            if (ship == null || (!ship.IsLost && !ship.SurvivesFatalHazards))
            {
                if (playerExplosion != null) World.Instantiate(playerExplosion, otherObject.Position, otherObject.Rotation);
                ship?.LoseToFatalHazard();
                gameController?.GameOver();
            }
            World.Destroy(Object);
        }

        realTrig += 1;
        if (realTrig < NumOfTrig) return;

        gameController?.AddScore(scoreValue);
        World.Destroy(Object);
        if (explosion != null) World.Instantiate(explosion, Object.Position, Object.Rotation);
    }
}
