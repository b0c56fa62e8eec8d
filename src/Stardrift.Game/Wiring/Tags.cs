/*
 * Keeps the strings that identify game objects in two separate sets, tags and names; GameLookup
 * passes two of the tags to the world's tag search to reach the spawner and the ship.
 */
namespace Stardrift.Game.Wiring;

/// <summary>The tags the game's objects carry and look each other up by.</summary>
public static class Tags
{
    public const string GameController = "GameController";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Asteroid = "Asteroid";
    public const string Bolt = "Bolt";
    public const string Boundary = "Boundary";
    public const string Canvas = "Canvas";
    public const string Counter = "Counter";
    public const string Ui = "UI";
    /// <summary>
    /// The value is all capitals, unlike the constant's name, so a literal "Gem" is a different
    /// string.
    /// </summary>
    public const string Gem = "GEM";
    public const string PickUps = "PickUps";
    public const string HealthPickUp = "HealthPickUp";
    public const string PowerUpPickUp = "PowerUpPickUp";
    public const string ShieldPickUp = "ShieldPickUp";
    public const string WeaponSwitchButton = "WeaponSwitchButton";
}

/// <summary>The names of the objects the game finds by name.</summary>
public static class ObjectNames
{
    public const string GameController = "GameController";
    /// <summary>
    /// Equals the text of Tags.Player, but changing either constant leaves the other as it was.
    /// </summary>
    public const string Ship = "Player";
    public const string Bolt = "Bolt";
    public const string Boundary = "Boundary";
    public const string StarField = "StarField";
    public const string EventSystem = "EventSystem";
}
