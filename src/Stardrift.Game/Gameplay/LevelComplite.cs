using Stardrift.Host.Scenes;

namespace Stardrift.Game.Gameplay;

/// <summary>
/// The level-complete trigger of level <see cref="Level"/>: its object comes to life in the explosion of that
/// level's boss. Handing the level over to its statistics screen belongs to the pause controller, which the game
/// does not have yet; until it does, the trigger only marks the moment and the level plays on.
/// </summary>
public sealed class LevelComplite : Behaviour
{
    /// <summary>The level this trigger completes, 1 to 4.</summary>
    public int Level;
}
