using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Game.Wiring;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Flow;

/// <summary>
/// The level-complete trigger of level <see cref="Level"/>: its object comes to life in the explosion of that
/// level's boss. At once it stops the ship's guns, records the level on the wave spawner, which reports the
/// achievements and saves the run's progress, and has the pause controller on the UI object show the level's
/// statistics screen ten seconds later. Everything happens on start, so the short life of the explosion is enough.
/// </summary>
public sealed class LevelComplite : Behaviour
{
    public Done_GameController? gameController11;
    public Done_PlayerController? playerCont;

    /// <summary>The level this trigger completes, 1 to 4; any other value only stops the guns.</summary>
    public int Level;

    protected override void OnStart()
    {
        playerCont = GameLookup.ShipOrSay(World);
        if (playerCont != null) playerCont.FireEnabled = false;

        gameController11 = GameLookup.SpawnerOrSay(World);

        var ui = World.FindWithTag(Tags.Ui);
        if (!RunLevels.IsLevel(Level)) return;

        if (gameController11 != null)
        {
            gameController11.LevelComp = Level;
            gameController11.LevelComplete();
        }

        var pause = ui?.GetComponent<Pause>();
        if (pause == null)
        {
            World.Log.Write("Cannot find the 'UI' object: the level's statistics cannot be shown");
            return;
        }
        pause.CompleteLevel(Level);
    }
}
