using Stardrift.Desktop.CommandLine;
using Stardrift.Game.Replays;
using Stardrift.Host;

namespace Stardrift.Desktop.Platform;

/// <summary>
/// The game services outlive the worlds the window swaps between (each run plays in a world of its own): one pilot
/// and one outbox. They write to the log of the world in play, and a posted score goes with its replay.
/// </summary>
public sealed class SharedGameServices
{
    private readonly DesktopOptions _options;
    private World? _world;
    private IDesktopGameServices? _services;

    public SharedGameServices(DesktopOptions options) => _options = options;

    /// <summary>The services for a new world, made with the first one.</summary>
    public IDesktopGameServices For(World world)
    {
        _world = world;
        if (_services == null) _services = GameServicesChoice.Create(world, _options, CurrentRun);
        else _services.UseLog(world.Log);
        return _services;
    }

    /// <summary>The replay of the run so far in the world in play.</summary>
    private ServerGameServices.RecordedRun? CurrentRun() =>
        _world?.TryGet<RunRecorder>()?.Current is { } run ? new ServerGameServices.RecordedRun(ReplayFile.Write(run), run.Header.LevelsCleared) : null;
}
