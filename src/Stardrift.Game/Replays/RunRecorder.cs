using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Input;

namespace Stardrift.Game.Replays;

/// <summary>
/// Records the world's run as a <see cref="Replay"/>, in memory: every world the game creates has one, reachable as
/// <c>world.Get&lt;RunRecorder&gt;()</c>. Recording begins when the game starts at its title or starts a run
/// (<see cref="StardriftGame.StartAtTitle"/>, <see cref="StardriftGame.StartRun"/>) before the world's first frame,
/// which is where a replay can start again from; from then on it keeps every frame's input from the world's input
/// door and a state hash at every whole second of game time. The run is <see cref="Finished"/> when the title comes
/// back after a level, when the finale opens, or when <see cref="Finish"/> is called (the program quits). The input
/// is kept as the replay file writes it, each frame against the one before (<see cref="RecordedFrames"/>): an hour
/// of play in the window takes some hundreds of kilobytes, not the 12 MB of every frame's input as it came.
/// Recording allocates nothing per frame but the rare doubling of that buffer.
/// </summary>
public sealed class RunRecorder : IFrameRecorder
{
    private readonly World _world;
    private readonly FrameCodec.Writer _frames;
    private readonly List<ReplayCheckpoint> _checkpoints = new(64);
    private readonly List<IReadOnlyList<SavedReplay>> _listings = new();
    private ReplayHeader? _header;
    private long _lastSecond;
    private int _lastScore;
    private int _levelsCleared;
    private int _lastLevelComp;
    private int _difficulty;
    private int _scheme;
    private bool _levelReached;
    private int _finishedCount;

    /// <summary>A recorder for <paramref name="world"/>, its buffer first sized for <paramref name="expectedFrames"/> of play in the window.</summary>
    public RunRecorder(World world, int expectedFrames = 4096)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        // The window's input costs about 4 KB a minute: a measured frame time and a moving pointer.
        _frames = new FrameCodec.Writer(new ByteWriter(Math.Clamp(expectedFrames, 16, ReplayFile.MaxFrames) / 16));
    }

    /// <summary>Creates the world's recorder and lets it hear the world's input door.</summary>
    public static RunRecorder Attach(World world)
    {
        var recorder = new RunRecorder(world);
        world.Register(recorder);
        world.Door.Recorder = recorder;
        return recorder;
    }

    /// <summary>A run is being recorded now.</summary>
    public bool IsRecording => _header != null;

    /// <summary>
    /// Why nothing is recorded, when <see cref="Begin"/> could not start a replay (the world had already run frames,
    /// so a fresh world could not play it back); null otherwise.
    /// </summary>
    public string? NotRecordedReason { get; private set; }

    /// <summary>The last finished run's replay; null until a run has finished.</summary>
    public Replay? Finished { get; private set; }

    /// <summary>How many runs have finished in this world (a caller that saves them can tell a new one).</summary>
    public int FinishedCount => _finishedCount;

    /// <summary>The replay of the run so far (its claims are what the run has reached now); null when nothing is recorded.</summary>
    public Replay? Current => _header == null ? null : Build();

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frames.Count;

    /// <summary>
    /// Starts a replay from the state the world is in now, which must be its state at creation: no frame run yet.
    /// <paramref name="startingLevel"/> is 0 for the title, else the level a run starts at.
    /// </summary>
    public void Begin(int startingLevel)
    {
        if (_world.Clock.FrameCount != 0)
        {
            NotRecordedReason = "the world had already run frames when the run began";
            _header = null;
            return;
        }
        NotRecordedReason = null;
        _frames.Clear();
        _checkpoints.Clear();
        _listings.Clear();
        _lastSecond = 0;
        _lastScore = 0;
        _levelsCleared = 0;
        _lastLevelComp = 0;
        _difficulty = 0;
        _scheme = 0;
        _levelReached = false;
        var store = _world.Get<SettingsStore>();
        var settings = new List<Host.Storage.StoredValue>();
        _world.Storage.CopyTo(settings);
        // The run's own values are encrypted in the store; the header keeps them decoded, below.
        settings.RemoveAll(static v => IsRunValue(v.Key));
        _header = new ReplayHeader
        {
            Settings = settings.ToArray(),
            GameSpeedPercent = AccessSettings.GetGameSpeed(_world.Storage),
            GameVersion = GameVersion.Current,
            Seed = _world.Seed,
            StartingLevel = startingLevel,
            Difficulty = 0,
            ControlScheme = 0,
            StoredDifficulty = store.GetInt(ProgressKeys.Difficulty),
            StoredControlScheme = store.GetInt(ProgressKeys.Controls),
            Upgrades = new ReplayUpgrades(
                store.GetFloat(ProgressKeys.Shield), store.GetInt(ProgressKeys.Health), store.GetFloat(ProgressKeys.SingleGun),
                store.GetFloat(ProgressKeys.DoubleGun), store.GetFloat(ProgressKeys.Trezubec), store.GetInt(ProgressKeys.nrWeapons),
                store.GetInt(ProgressKeys.Score), store.GetInt(ProgressKeys.SmallAsteroidsCount)),
            IntroSeen = store.GetPlainInt(ProgressKeys.Intro) == 1,
            Language = _world.Platform.SystemLanguage,
            Autopilot = Autopilot.IsRequested(_world),
            RunPilot = RunPilot.In(_world) != null,
            ScoreServer = _world.Platform.ScoreServerAddress != null,
            PilotSkill = (RunPilot.In(_world)?.skill ?? Autopilot.RequestedSkill(_world))?.Index + 1 ?? 0,
            VideosOffline = _world.Platform.Videos is Host.Platform.LocalRewardedVideo { Offline: true },
            RecordedAtUnixSeconds = 0,
        };
    }

    private static bool IsRunValue(string key) => key is ProgressKeys.Difficulty or ProgressKeys.Controls or ProgressKeys.Shield
        or ProgressKeys.Health or ProgressKeys.SingleGun or ProgressKeys.DoubleGun or ProgressKeys.Trezubec or ProgressKeys.nrWeapons
        or ProgressKeys.Score or ProgressKeys.SmallAsteroidsCount or ProgressKeys.Intro;

    /// <summary>
    /// Ends the run being recorded (the program quits, a test is done): it becomes <see cref="Finished"/>, unless it
    /// began at the title and never reached a level, which is no run at all and is dropped.
    /// </summary>
    public void Finish()
    {
        if (_header == null) return;
        if (!_levelReached && _header.StartingLevel == 0)
        {
            _header = null;
            return;
        }
        Finished = Build();
        _finishedCount++;
        _header = null;
    }

    /// <summary>
    /// The player asked to watch the run so far ("WATCH REPLAY"): the program finishes the recording, saves it and
    /// plays it back in a world of its own. A world without such a program (tests, the lab) just keeps the request.
    /// </summary>
    public bool WatchRequested { get; private set; }

    /// <summary>The "WATCH REPLAY" button's handler.</summary>
    public void RequestWatch() => WatchRequested = IsRecording;

    /// <summary>The program has taken the request.</summary>
    public void ClearWatchRequest() => WatchRequested = false;

    /// <summary>
    /// The world read the program's saved replays (the replays list opened): the run keeps what they were, so its
    /// replay lists the same rows.
    /// </summary>
    public void NoteListing(IReadOnlyList<SavedReplay> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (_header == null || _listings.Count >= ReplayFile.MaxListings) return;
        var kept = new SavedReplay[Math.Min(entries.Count, ReplayFile.MaxListed)];
        for (int i = 0; i < kept.Length; i++) kept[i] = ListedReplays.Summary(entries[i]);
        _listings.Add(kept);
    }

    /// <summary>Take a state hash every second of game time (on by default; a verifier that hashes itself turns it off).</summary>
    public bool HashEverySecond { get; set; } = true;

    /// <summary>The time the replay is stamped with when it finishes; the program sets the wall clock, tests leave 0.</summary>
    public Func<long>? Stamp { get; set; }

    void IFrameRecorder.Record(in FrameInput frame)
    {
        if (_header == null) return;
        if (_frames.Count >= ReplayFile.MaxFrames)
        {
            Finish();
            return;
        }
        _frames.Add(frame);
        TrackRun();
        long second = (long)Math.Floor(_world.Clock.TimeExact);
        if (second > _lastSecond && HashEverySecond)
        {
            _lastSecond = second;
            _checkpoints.Add(new ReplayCheckpoint(_frames.Count, GameStateHash.Compute(_world), _lastScore));
        }
        int scene = _world.Scenes.ActiveSceneIndex;
        if (_levelReached && (scene == StardriftGame.FinaleScene || scene == StardriftGame.TitleScene)) Finish();
    }

    private void TrackRun()
    {
        int scene = _world.Scenes.ActiveSceneIndex;
        if (scene >= Scenes.LevelScenes.FirstLevel && scene <= Scenes.LevelScenes.LastLevel) _levelReached = true;
        var ship = GameLookup.Ship(_world);
        if (ship != null) _scheme = ship.ctrls;
        var controller = GameLookup.Spawner(_world);
        if (controller == null) return;
        _lastScore = controller.score;
        if (controller.diff != 0) _difficulty = controller.diff;
        if (controller.LevelComp != 0 && controller.LevelComp != _lastLevelComp) _levelsCleared++;
        _lastLevelComp = controller.LevelComp;
    }

    private Replay Build()
    {
        var header = _header! with
        {
            ClaimedScore = _lastScore,
            LevelsCleared = _levelsCleared,
            Difficulty = _difficulty,
            ControlScheme = _scheme,
            RecordedAtUnixSeconds = Stamp?.Invoke() ?? 0,
            Listings = _listings.ToArray(),
        };
        return new Replay(header, RecordedFrames.Of(_frames), _checkpoints.ToArray());
    }
}
