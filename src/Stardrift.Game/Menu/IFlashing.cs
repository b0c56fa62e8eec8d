namespace Stardrift.Game.Menu;

/// <summary>
/// A behaviour that blinks or flashes something on screen. Every one of them follows the player's reduce-flashing
/// option (<see cref="Gameplay.ScreenEventOptions.Flash"/> off): a blinking text or image stays lit for as long as
/// it would blink, an explosion's flash is smaller and dimmer, a full-screen flash does not happen. A test finds every
/// type that blinks by what it changes and checks it carries this mark and keeps steady.
/// </summary>
public interface IFlashing
{
}
