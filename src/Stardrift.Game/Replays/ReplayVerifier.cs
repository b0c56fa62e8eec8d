using System.Globalization;
using Stardrift.Game.Content;
using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Platform;

namespace Stardrift.Game.Replays;

/// <summary>What playing a replay back showed.</summary>
public sealed record ReplayVerdict
{
    /// <summary>Every state hash matched and the run reached the score and levels it claims.</summary>
    public bool Verified { get; init; }

    /// <summary>The score the replayed run ended with.</summary>
    public int Score { get; init; }

    /// <summary>Levels the replayed run completed.</summary>
    public int LevelsCleared { get; init; }

    /// <summary>The difficulty the replayed run was played at (0 when it reached no level).</summary>
    public int Difficulty { get; init; }

    /// <summary>The first frame (counted from 1) where the replay and the recording differ; null when none does.</summary>
    public int? DivergedFrame { get; init; }

    /// <summary>One sentence: "verified", or what differs and where.</summary>
    public string Message { get; init; } = "";

    /// <summary>The achievements the replayed run unlocked, in the order the game reported them.</summary>
    public IReadOnlyList<string> Achievements { get; init; } = [];

    /// <summary>Frames played back.</summary>
    public int FramesPlayed { get; init; }
}

/// <summary>
/// Plays a replay back headless in a fresh world of its own, with the game's own code and no files, window or
/// network, and checks it: every state hash of the recording must come out again at its frame, and the run must end
/// with the score and levels its header claims. Thread-safe: every call has its own world, so a server may verify
/// many replays at once.
/// </summary>
public static class ReplayVerifier
{
    // Meshes and sounds are the same for every world and never change once built.
    private static readonly Lazy<GameContent> SharedContent = new(() => new GameContent(new Meshes(), new Clips()), LazyThreadSafetyMode.ExecutionAndPublication);

    public static ReplayVerdict Verify(Replay replay, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var header = replay.Header;
        if (header.GameVersion != GameVersion.Current)
        {
            return new ReplayVerdict
            {
                Message = $"the replay was recorded by game version {header.GameVersion}; this is version {GameVersion.Current}",
            };
        }
        var services = new ReplayGameServices();
        using var world = CreateWorld(header, services);
        var frames = new ReplayFrames(replay.Frames);
        world.Door.Source = frames;
        var recorder = world.Get<RunRecorder>();
        // The recorder follows the score and the levels; the hashes are taken here, at the recording's frames.
        recorder.HashEverySecond = false;
        Start(world, header);

        var checkpoints = replay.Checkpoints;
        int next = 0;
        for (int f = 1; f <= replay.Frames.Count; f++)
        {
            if ((f & 255) == 0) ct.ThrowIfCancellationRequested();
            world.Step();
            if (next < checkpoints.Count && checkpoints[next].Frame == f)
            {
                var expected = checkpoints[next++];
                ulong hash = GameStateHash.Compute(world);
                if (hash != expected.Hash)
                {
                    int score = ScoreOf(recorder);
                    return Verdict(recorder, services, f, f, score == expected.Score
                        ? $"replay diverged at frame {f}: the game's state differs (score {Number(score)} as recorded)"
                        : $"replay diverged at frame {f}: score {Number(score)} expected {Number(expected.Score)}");
                }
            }
        }
        var result = recorder.Current ?? recorder.Finished;
        int finalScore = result?.Header.ClaimedScore ?? 0;
        int levels = result?.Header.LevelsCleared ?? 0;
        int end = replay.Frames.Count;
        if (finalScore != header.ClaimedScore)
            return Verdict(recorder, services, end, end, $"replay diverged at frame {end}: score {Number(finalScore)} expected {Number(header.ClaimedScore)}");
        int difficulty = result?.Header.Difficulty ?? 0;
        if (difficulty != header.Difficulty)
            return Verdict(recorder, services, end, end, $"replay diverged at frame {end}: played at difficulty {difficulty}, expected {header.Difficulty}");
        if (levels != header.LevelsCleared)
            return Verdict(recorder, services, end, end, $"replay diverged at frame {end}: {levels} levels cleared, expected {header.LevelsCleared}");
        return Verdict(recorder, services, end, null, "verified");
    }

    /// <summary>
    /// A fresh world set up as the replay's run began: seed, stored settings, language, autopilot and videos; it has
    /// no data folder. The caller feeds it the replay's frames through its input door.
    /// </summary>
    public static World CreateWorld(ReplayHeader header, IGameServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(header);
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = header.Seed }, SharedContent.Value);
        world.Platform.SystemLanguage = header.Language;
        // The menus are built as they were: with a score server's line when the run had one (its address is not kept).
        if (header.ScoreServer) world.Platform.ScoreServerAddress = "the score server";
        if (services != null) world.Platform.GameServices = services;
        world.Register<ISavedReplays>(new ListedReplays(header.Listings));
        if (world.Platform.Videos is LocalRewardedVideo videos) videos.Offline = header.VideosOffline;
        foreach (var setting in header.Settings) world.Storage.Set(setting);
        var store = world.Get<SettingsStore>();
        store.SetInt(ProgressKeys.Difficulty, header.StoredDifficulty);
        store.SetInt(ProgressKeys.Controls, header.StoredControlScheme);
        var u = header.Upgrades;
        store.SetFloat(ProgressKeys.Shield, u.Shield);
        store.SetInt(ProgressKeys.Health, u.Health);
        store.SetFloat(ProgressKeys.SingleGun, u.SingleGun);
        store.SetFloat(ProgressKeys.DoubleGun, u.DoubleGun);
        store.SetFloat(ProgressKeys.Trezubec, u.Trezubec);
        store.SetInt(ProgressKeys.nrWeapons, u.Weapons);
        store.SetInt(ProgressKeys.Score, u.Score);
        store.SetInt(ProgressKeys.SmallAsteroidsCount, u.SmallAsteroids);
        store.SetPlainInt(ProgressKeys.Intro, header.IntroSeen ? 1 : 0);
        // The settings the world read when it was made are read again: key bindings, speed, text size, effects.
        if (!world.Input.Bindings.Load(world.Storage.GetString(Controls.PlayerBindings.StoreKey)))
            world.Log.Write("The replay's key bindings give one key to two actions; the default keys are used.");
        Scenes.Ui.OptionsPages.ApplyStored(world);
        var skill = header.PilotSkill >= 1 && header.PilotSkill <= PilotSkill.All.Count ? PilotSkill.All[header.PilotSkill - 1] : null;
        if (header.Autopilot) Autopilot.Engage(world, skill);
        if (header.RunPilot) RunPilot.Engage(world, skill ?? PilotSkill.Average);
        return world;
    }

    /// <summary>Starts the world where the replay's run began: the title, or a run at its level.</summary>
    public static void Start(World world, ReplayHeader header)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(header);
        if (header.StartingLevel == 0) StardriftGame.StartAtTitle(world);
        else StardriftGame.StartRun(world, header.StartingLevel);
    }

    private static int ScoreOf(RunRecorder recorder) => recorder.Current?.Header.ClaimedScore ?? recorder.Finished?.Header.ClaimedScore ?? 0;

    private static ReplayVerdict Verdict(RunRecorder recorder, ReplayGameServices services, int played, int? diverged, string message)
    {
        var result = recorder.Current ?? recorder.Finished;
        return new ReplayVerdict
        {
            Verified = diverged == null,
            Score = result?.Header.ClaimedScore ?? 0,
            LevelsCleared = result?.Header.LevelsCleared ?? 0,
            Difficulty = result?.Header.Difficulty ?? 0,
            DivergedFrame = diverged,
            Message = message,
            Achievements = services.Unlocked.ToArray(),
            FramesPlayed = played,
        };
    }

    private static string Number(int n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
