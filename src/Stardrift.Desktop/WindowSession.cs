using Stardrift.Desktop.Replays;
using Stardrift.Game;
using Stardrift.Game.Replays;
using Stardrift.Game.Services;
using Stardrift.Host;
using Stardrift.Host.Input;

namespace Stardrift.Desktop;

/// <summary>What the window's world is doing: the game played, a replay watched, or the title's demo.</summary>
public enum SessionMode
{
    Play,
    Replay,
    Demo,
}

/// <summary>
/// The world the window shows, and the swaps between worlds. Every run is played in a world of its own, so that its
/// replay can start again from a fresh world: when a run has finished and the title is back, the window goes on in a
/// fresh world at the title. A replay (from <c>--replay</c>, the replays list or a "WATCH REPLAY" button) plays in a
/// world of its own fed from the replay's frames; the title's demo is such a replay, started after
/// <see cref="IdleBeforeDemo"/> seconds without input at the main menu and left at the first key, click or stick.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>Seconds of no input at the main menu before the demo plays.</summary>
    public const float IdleBeforeDemo = 20f;

    private readonly Func<int, World> _createPlayWorld;
    private readonly ReplayKeeper _keeper;
    private readonly Func<Replay?> _demo;
    private bool _closeOnLeave;
    private int _worlds;
    private float _idle;

    public WindowSession(Func<int, World> createPlayWorld, ReplayKeeper keeper, Func<Replay?> demo, World first)
    {
        _createPlayWorld = createPlayWorld;
        _keeper = keeper;
        _demo = demo;
        World = first;
        _keeper.Watch(first);
    }

    public World World { get; private set; }

    public SessionMode Mode { get; private set; } = SessionMode.Play;

    /// <summary>The replay's frames while one plays.</summary>
    public ReplayFrames? Frames { get; private set; }

    /// <summary>The window should close (a replay from the command line was left).</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Starts watching a replay in a world of its own; a run in play is saved first.</summary>
    public void Watch(Replay replay, SessionMode mode = SessionMode.Replay, bool fromCommandLine = false)
    {
        _closeOnLeave = fromCommandLine;
        if (Mode == SessionMode.Play) _keeper.Close();
        var world = ReplayVerifier.CreateWorld(replay.Header, new ReplayGameServices());
        // The keeper does not watch a replay's world: nothing of it is saved.
        Frames = new ReplayFrames(replay.Frames);
        world.Door.Source = Frames;
        ReplayVerifier.Start(world, replay.Header);
        Swap(world);
        Mode = mode;
    }

    /// <summary>Leaves a replay or the demo for a fresh world at the title (or closes, for a replay of the command line).</summary>
    public void Leave()
    {
        if (Mode == SessionMode.Replay && _closeOnLeave)
        {
            CloseRequested = true;
            return;
        }
        var left = Mode;
        NewPlayWorld();
        World.Log.Write(left == SessionMode.Demo ? "The demo ends: back to the menu" : "The replay ends: back to the menu");
    }

    /// <summary>After every frame of play: saves a finished run, and once the title is back goes on in a fresh world.</summary>
    public void AfterPlayFrame(float realSeconds)
    {
        if (Mode != SessionMode.Play) return;
        var recorder = World.TryGet<RunRecorder>();
        if (recorder is { WatchRequested: true })
        {
            // "WATCH REPLAY": the run so far is saved and plays back; leaving it goes to a fresh title.
            recorder.ClearWatchRequest();
            _keeper.Close();
            if (recorder.Finished != null)
            {
                World.Log.Write("The run's replay plays");
                Watch(recorder.Finished);
                return;
            }
        }
        if ((World.TryGet<ISavedReplays>() as ShelfReplays)?.TakePicked() is string picked)
        {
            // A row of the replays list: the file is read again, as it may have changed since the list was made.
            if (ReplayShelf.TryLoad(picked, out var chosen, out string error))
            {
                World.Log.Write("A saved replay plays: " + Path.GetFileName(picked));
                Watch(chosen!);
                return;
            }
            World.Log.Write(error);
        }
        bool saved = _keeper.AfterFrame();
        // The board opened on the way back is looked at in the run's world; the fresh one starts when it is closed.
        if ((saved || recorder is { IsRecording: false, Finished: not null }) && World.Scenes.ActiveSceneIndex == StardriftGame.TitleScene
            && ServicesScreenView.Of(World) is not { IsOpen: true })
        {
            NewPlayWorld();
            return;
        }
        if (StardriftGame.AtMainMenu(World) && !HadInput(World.Door.Current)) _idle += realSeconds;
        else _idle = 0f;
        if (_idle >= IdleBeforeDemo)
        {
            _idle = 0f;
            var demo = _demo();
            if (demo != null)
            {
                World.Log.Write("Nobody at the menu for 20 s: the title's demo plays");
                Watch(demo, SessionMode.Demo);
            }
        }
    }

    /// <summary>The program ends: the run in play is saved.</summary>
    public void Close()
    {
        if (Mode == SessionMode.Play) _keeper.Close();
    }

    private static bool HadInput(in FrameInput f) => f.Keys != 0 || f.PointerDown || f.StickX * f.StickX + f.StickY * f.StickY > 0.04f;

    private void NewPlayWorld()
    {
        var world = _createPlayWorld(++_worlds);
        StardriftGame.StartAtTitle(world);
        Swap(world);
        Mode = SessionMode.Play;
        Frames = null;
        _keeper.Watch(world);
    }

    private void Swap(World world)
    {
        var old = World;
        World = world;
        _idle = 0f;
        if (!ReferenceEquals(old, world)) old.Dispose();
    }

    public void Dispose() => World.Dispose();
}
