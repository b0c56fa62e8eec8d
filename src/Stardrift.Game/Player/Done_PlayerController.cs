using Stardrift.Host.Scenes;

namespace Stardrift.Game.Player;

/// <summary>The player's ship.</summary>
public sealed partial class Done_PlayerController : Behaviour, Menu.IFlashing
{
    /// <summary>The guns may fire (set by the wave spawner at the start of a level, cleared at its end).</summary>
    public bool FireEnabled;
}
