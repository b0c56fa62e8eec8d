using Stardrift.Game.Services;
using Stardrift.Host.Platform;

namespace Stardrift.Desktop.Platform;

/// <summary>Game services as the desktop program drives them: answers delivered between frames, and what the game's
/// board and award screens show.</summary>
public interface IDesktopGameServices : IGameServices, IServicesScreens
{
    /// <summary>Runs the callbacks whose answers have come, on the main thread, once between frames.</summary>
    void DeliverCallbacks();

    /// <summary>Writes from now on to this log (the log of the world now in play).</summary>
    void UseLog(Host.Logging.Log log);
}
