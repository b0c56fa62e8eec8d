using Stardrift.Host.Platform;

namespace Stardrift.Desktop.Platform;

/// <summary>Game services as the desktop program drives them: answers delivered between frames, and a screen drawn over the game.</summary>
public interface IDesktopGameServices : IGameServices
{
    /// <summary>The screen being shown, or null.</summary>
    ServicesScreen? Screen { get; }

    /// <summary>Dismisses the open screen.</summary>
    void Close();

    /// <summary>Runs the callbacks whose answers have come, on the main thread, once between frames.</summary>
    void DeliverCallbacks();

    /// <summary>Writes from now on to this log (the log of the world now in play).</summary>
    void UseLog(Host.Logging.Log log);
}
