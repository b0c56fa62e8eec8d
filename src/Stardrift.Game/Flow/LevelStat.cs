using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Flow;

/// <summary>
/// Fills a statistics panel's eight labels with the level's counters, once, the first time the panel is shown.
/// Without a wave spawner the labels keep the text they were made with.
/// </summary>
public sealed class LevelStat : Behaviour
{
    public Label? TotalEnemyCount;
    public Label? AsteroidsCounter;
    public Label? EnemyCounter;
    public Label? ShotsFired;
    public Label? ShipCollisions;
    public Label? MaxGemCombo;
    public Label? TotalCombos;
    public Label? GemsCollected;

    /// <summary>Bosses brought down in the level.</summary>
    public Label? BossCounter;

    /// <summary>The run's score so far.</summary>
    public Label? Score;
    public Done_GameController? gameController;
    public SceneObject? gameControllerObject;

    protected override void OnStart()
    {
        gameControllerObject = World.FindWithTag(Tags.GameController);
        if (gameControllerObject != null) gameController = gameControllerObject.GetComponent<Done_GameController>();
        if (gameController == null)
        {
            World.Log.Write(GameLookup.NoGameController);
            return;
        }
        var g = gameController;
        Show(TotalEnemyCount, g.TotalEnemyCount);
        Show(AsteroidsCounter, g.AsteroidsCounter);
        Show(EnemyCounter, g.EnemyCounter);
        Show(ShotsFired, g.ShotsFired);
        Show(ShipCollisions, g.ShipCollisions);
        Show(MaxGemCombo, g.MaxGemCombo);
        Show(TotalCombos, g.TotalCombos);
        Show(GemsCollected, g.GemsCollected);
        Show(BossCounter, g.BossCount);
        Show(Score, g.score);
    }

    /// <summary>Plain decimal digits: no leading zeros, no separators, whatever the device's number format.</summary>
    private static void Show(Label? label, int value) => label?.SetNumber(value, "D");
}
