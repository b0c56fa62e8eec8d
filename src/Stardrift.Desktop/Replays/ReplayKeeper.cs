using Stardrift.Game.Replays;
using Stardrift.Host;

namespace Stardrift.Desktop.Replays;

/// <summary>
/// Saves every run the world's recorder finishes to the replay shelf, in the window and headless alike; at the end
/// of the program the run still going is finished and saved too. Without a data folder nothing is saved.
/// </summary>
public sealed class ReplayKeeper
{
    private readonly ReplayShelf? _shelf;
    private RunRecorder? _recorder;
    private int _saved;

    public ReplayKeeper(ReplayShelf? shelf) => _shelf = shelf;

    /// <summary>The file of the last run saved, if any.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>Follows a (new) world: its recorder is stamped with the wall clock when a run finishes.</summary>
    public void Watch(World world)
    {
        _recorder = world.TryGet<RunRecorder>();
        _saved = _recorder?.FinishedCount ?? 0;
        if (_recorder != null) _recorder.Stamp = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
    }

    /// <summary>After every frame: saves a run that has just finished. True when one was saved.</summary>
    public bool AfterFrame()
    {
        if (_recorder == null || _recorder.FinishedCount == _saved) return false;
        _saved = _recorder.FinishedCount;
        if (_shelf == null || _recorder.Finished == null) return false;
        LastSaved = _shelf.Save(_recorder.Finished, DateTimeOffset.UtcNow);
        return LastSaved != null;
    }

    /// <summary>The program ends: the run going on is finished and saved.</summary>
    public void Close()
    {
        _recorder?.Finish();
        AfterFrame();
    }
}
