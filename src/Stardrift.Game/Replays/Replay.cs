using Stardrift.Host.Input;

namespace Stardrift.Game.Replays;

/// <summary>
/// What a run starts from, besides its input: the game's version, the seed, how the run begins, the settings that
/// change play and what the run claims it reached. A replay plays back from these values in a fresh world.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The version of the game that recorded the run (<see cref="GameVersion.Current"/>).</summary>
    public string GameVersion { get; init; } = Game.GameVersion.Current;

    /// <summary>The world's seed.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>
    /// Where the world began: 0 the title and its menu (the run is started from "PLAY"), 1 to 4 a run started
    /// straight at that level (<see cref="StardriftGame.StartRun"/>).
    /// </summary>
    public int StartingLevel { get; init; }

    /// <summary>The difficulty the run was played at, 1 easy, 2 normal, 3 hard (0 when no level was reached).</summary>
    public int Difficulty { get; init; } = 2;

    /// <summary>The control scheme the run was played with: 0 touch, 1 joystick, 2 direction pad.</summary>
    public int ControlScheme { get; init; }

    /// <summary>The difficulty stored when the world began (the menu may change it before the run).</summary>
    public int StoredDifficulty { get; init; } = 2;

    /// <summary>The control scheme stored when the world began.</summary>
    public int StoredControlScheme { get; init; }

    /// <summary>The upgrades bought so far, as stored when the world began.</summary>
    public ReplayUpgrades Upgrades { get; init; } = ReplayUpgrades.RunStart;

    /// <summary>
    /// The store's plain entries when the world began, sorted by key (options, key bindings, display and
    /// accessibility settings, game speed): a replay's world starts with them. The run's own encrypted values are
    /// the fields above, not these.
    /// </summary>
    public IReadOnlyList<Host.Storage.StoredValue> Settings { get; init; } = [];

    /// <summary>The game's speed in percent of normal (100), as the options had it when the world began.</summary>
    public int GameSpeedPercent { get; init; } = 100;

    /// <summary>The introduction panels had been dismissed before (the title opens at the menu).</summary>
    public bool IntroSeen { get; init; } = true;

    /// <summary>The system language the game showed ("English", "Russian"); the texts' sizes place the buttons.</summary>
    public string Language { get; init; } = "English";

    /// <summary>The autopilot flew the ship (lab runs, the title's demo); no run of a player's own.</summary>
    public bool Autopilot { get; init; }

    /// <summary>A run pilot answered the panels (lab runs): the replay plays it again, as it plays the autopilot.</summary>
    public bool RunPilot { get; init; }

    /// <summary>A score server was set up: its line and button are part of the menus the run was played with.</summary>
    public bool ScoreServer { get; init; }

    /// <summary>The skill the autopilot and the run pilot flew with: 0 none (the plain autopilot), else one more than
    /// the preset's place in <see cref="Player.PilotSkill.All"/>.</summary>
    public int PilotSkill { get; init; }

    /// <summary>Rewarded videos could not play (offline): every video failed at once.</summary>
    public bool VideosOffline { get; init; }

    /// <summary>When the run was recorded, in seconds since 1970 (UTC); shown in the replays list, not replayed.</summary>
    public long RecordedAtUnixSeconds { get; init; }

    /// <summary>
    /// Every listing of the saved replays the run's world read (the replays list opened on the title), in order,
    /// each as its rows showed it (<see cref="ListedReplays.Summary"/>).
    /// </summary>
    public IReadOnlyList<IReadOnlyList<SavedReplay>> Listings { get; init; } = [];

    /// <summary>The score the run claims it ended with.</summary>
    public int ClaimedScore { get; init; }

    /// <summary>How many levels the run claims it completed.</summary>
    public int LevelsCleared { get; init; }
}

/// <summary>The stored run values a world begins with: shield, health, the guns' fire intervals, the weapons, score so far.</summary>
public readonly record struct ReplayUpgrades(
    float Shield, int Health, float SingleGun, float DoubleGun, float Trezubec, int Weapons, int Score, int SmallAsteroids)
{
    /// <summary>The values every run starts with.</summary>
    public static ReplayUpgrades RunStart => new(3.0f, 3, 1.1f, 1.1f, 1.1f, 1, 0, 0);
}

/// <summary>The state hash after <see cref="Frame"/> frames (a whole second of game time had passed), and the score then.</summary>
public readonly record struct ReplayCheckpoint(int Frame, ulong Hash, int Score);

/// <summary>
/// A recorded run: its <see cref="Header"/>, the input of every frame in order, and a state hash with the score at
/// every whole second of game time. <see cref="ReplayFile"/> reads and writes it; <see cref="ReplayVerifier"/> plays
/// it back headless and checks it; <see cref="RunRecorder"/> makes one from a running world.
/// </summary>
public sealed class Replay
{
    public Replay(ReplayHeader header, IReadOnlyList<FrameInput> frames, IReadOnlyList<ReplayCheckpoint> checkpoints)
    {
        ArgumentNullException.ThrowIfNull(header);
        ArgumentNullException.ThrowIfNull(frames);
        ArgumentNullException.ThrowIfNull(checkpoints);
        Header = header;
        Frames = frames;
        Checkpoints = checkpoints;
    }

    public ReplayHeader Header { get; }

    /// <summary>Every frame's input, first frame first.</summary>
    public IReadOnlyList<FrameInput> Frames { get; }

    /// <summary>The state hashes, in frame order.</summary>
    public IReadOnlyList<ReplayCheckpoint> Checkpoints { get; }

    /// <summary>Game time the replay lasts when every frame is played, in real seconds of its frames.</summary>
    public double Seconds
    {
        get
        {
            double s = 0;
            for (int i = 0; i < Frames.Count; i++) s += Math.Clamp(Frames[i].DeltaTime, 0f, Host.Time.GameClock.MaxFrameTime);
            return s;
        }
    }

    /// <summary>The same replay with another header (tests and tools: a changed claim).</summary>
    public Replay With(ReplayHeader header) => new(header, Frames, Checkpoints);
}
