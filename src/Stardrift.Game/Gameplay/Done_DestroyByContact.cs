using Stardrift.Game.Wiring;
using Stardrift.Host.Physics;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// A hazard's ordinary contact handler: counts down its hits, shows a hit effect, and on the last hit
/// destroys the hazard, spawns its explosion, awards its points and counts it in the level statistics.
/// </summary>
public sealed class Done_DestroyByContact : Behaviour
{
    public Template? explosion;
    public Template? boltin;
    public int NumOfTrig;
    public int scoreValue;
    public Done_GameController? gameController;
    public int realTrig;
    public Slider? healthSlider;
    public int id;

    protected override void OnStart()
    {
        realTrig = NumOfTrig;
        if (healthSlider != null)
        {
            healthSlider.MaxValue = NumOfTrig;
            healthSlider.Value = NumOfTrig;
        }
        gameController = GameLookup.SpawnerOrSay(World);
    }

    /// <summary>Tags that pass through a hazard without counting as a hit.</summary>
    public static bool IsIgnored(string tag) =>
        tag is Tags.Boundary or Tags.Enemy or Tags.PowerUpPickUp or Tags.ShieldPickUp or Tags.HealthPickUp;

    protected override void OnTriggerEntry(Collider other)
    {
        var otherObject = other.Object;
        if (IsIgnored(otherObject.Tag)) return;
        if (otherObject.CompareTag(Tags.Bolt)) World.Destroy(otherObject);
        if (boltin != null) World.Instantiate(boltin, Object.Position, Object.Rotation);

        realTrig -= 1;
        if (healthSlider != null) healthSlider.Value = realTrig;
        if (realTrig >= 1) return;

        if (gameController != null)
        {
            if (id == 1) gameController.AsteroidsCounter++;
            else if (id == 2) gameController.EnemyCounter++;
            gameController.AddScore(scoreValue);
        }
        World.Destroy(Object);
        if (explosion != null) World.Instantiate(explosion, Object.Position, Object.Rotation);
    }
}
