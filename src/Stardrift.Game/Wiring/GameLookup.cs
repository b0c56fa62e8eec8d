using Stardrift.Game.Gameplay;
using Stardrift.Game.Player;
using Stardrift.Host;

namespace Stardrift.Game.Wiring;

/// <summary>
/// Finds the level's wave spawner and the ship, the two objects the game's behaviours look up most. The
/// <c>OrSay</c> forms write the one "Cannot find …" line when the object is missing.
/// </summary>
public static class GameLookup
{
    public const string NoGameController = "Cannot find 'GameController' script";
    public const string NoPlayerController = "Cannot find 'PlayerController' script";

    /// <summary>The wave spawner on the object tagged <see cref="Tags.GameController"/>, or null.</summary>
    public static Done_GameController? Spawner(World world) =>
        world.FindWithTag(Tags.GameController)?.GetComponent<Done_GameController>();

    /// <summary>The ship's controller on the object tagged <see cref="Tags.Player"/>, or null.</summary>
    public static Done_PlayerController? Ship(World world) =>
        world.FindWithTag(Tags.Player)?.GetComponent<Done_PlayerController>();

    public static Done_GameController? SpawnerOrSay(World world)
    {
        var spawner = Spawner(world);
        if (spawner == null) world.Log.Write(NoGameController);
        return spawner;
    }

    public static Done_PlayerController? ShipOrSay(World world)
    {
        var ship = Ship(world);
        if (ship == null) world.Log.Write(NoPlayerController);
        return ship;
    }
}
