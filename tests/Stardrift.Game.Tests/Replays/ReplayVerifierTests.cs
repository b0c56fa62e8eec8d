/*
 * Records runs in memory and checks that ReplayVerifier plays them back to the same state hashes
 * and score. A recording comes from a seeded world that is started and stepped, with any input fed
 * before each Step, and is then taken from RunRecorder. The tampering tests share one steered run,
 * change its claims, keys or game version, and expect a failed verdict, in most cases with the
 * frame where playback parted from the recording. The settings test shows that a run also depends
 * on the stored speed and bindings in its header.
 */
using System.Numerics;
using Stardrift.Game.Replays;
using Stardrift.Host.Input;

namespace Stardrift.Game.Tests.Replays;

public class ReplayVerifierTests
{
    /// <summary>An autopilot run from a level, recorded in memory.</summary>
    internal static Replay AutopilotRun(int level, int frames, int seed = 11, float frameSeconds = 1f / 60f)
    {
        using var world = TestWorlds.Create(seed);
        StardriftGame.EnableAutopilot(world);
        StardriftGame.StartRun(world, level);
        for (int i = 0; i < frames; i++) world.Step(frameSeconds);
        return world.Get<RunRecorder>().Current!;
    }

    /// <summary>A world from the title fed random keys, clicks, drags and stick moves every few frames.</summary>
    internal static Replay RandomInputRun(int seed, int frames, int level = 0)
    {
        // The one seed serves both the world and the input generator, so the same arguments feed
        // the same input.
        using var world = TestWorlds.Create(seed);
        if (level == 0) StardriftGame.StartAtTitle(world);
        else StardriftGame.StartRun(world, level);
        var rng = new Random(seed);
        // None and Count name no key; a frame holding Count's bit would be refused when read from
        // a file.
        var keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();
        var pointer = new Vector2(360, 640);
        bool down = false;
        for (int i = 0; i < frames; i++)
        {
            if (rng.Next(4) == 0) world.Input.FeedKey(keys[rng.Next(keys.Length)], rng.Next(2) == 0);
            // Position and button change on about one frame in three and hold in between, so
            // presses and drags last several frames.
            if (rng.Next(3) == 0)
            {
                pointer = new Vector2(rng.Next(0, 720) + rng.NextSingle(), rng.Next(0, 1280) + rng.NextSingle());
                down = rng.Next(3) != 0;
            }
            world.Input.FeedPointer(down, pointer);
            if (rng.Next(20) == 0) world.Input.FeedStick(new Vector2(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            if (rng.Next(600) == 0) world.Door.FeedFocusLost();
            // One frame in five lasts 1/30 s; the others run from 2.0 ms under to 1.9 ms over 1/60
            // s, about 14.7 to 18.6 ms.
            world.Step(rng.Next(5) == 0 ? 1f / 30f : 1f / 60f + rng.Next(-20, 20) / 10_000f);
        }
        // The random clicks may start a run and leave it again, which ends the recording there.
        var recorder = world.Get<RunRecorder>();
        return recorder.Current ?? recorder.Finished!;
    }

    [Fact]
    public void An_autopilot_run_replays_to_the_same_state_every_second()
    {
        var replay = AutopilotRun(level: 1, frames: 60 * 40);
        // 2400 frames are 40 seconds with a hash about every second; one fewer is accepted.
        Assert.True(replay.Checkpoints.Count >= 39);

        var verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Verified, verdict.Message);
        Assert.Equal("verified", verdict.Message);
        Assert.Null(verdict.DivergedFrame);
        Assert.Equal(replay.Header.ClaimedScore, verdict.Score);
        Assert.True(verdict.Score > 0);
    }

    /// <summary>
    /// Each row is a seed and a level; level 0 starts at the title instead of in a run.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(8, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 3)]
    public void A_run_fed_random_input_replays_identically(int seed, int level)
    {
        var replay = RandomInputRun(seed, 60 * 30, level);

        var verdict = ReplayVerifier.Verify(replay);

        Assert.True(verdict.Verified, verdict.Message);
        // A recording may end before its 30 seconds, but without some hashes a verified verdict
        // would say little.
        Assert.True(replay.Checkpoints.Count >= 5, $"{replay.Checkpoints.Count} state hashes");
    }
}

public class ReplayTamperingTests
{
    private static readonly Lazy<Replay> Run = new(() => SteeredRun(seed: 5, frames: 60 * 25));

    /// <summary>A level run steered by keys: left and right in turns, a weapon switch now and then.</summary>
    private static Replay SteeredRun(int seed, int frames)
    {
        using var world = TestWorlds.Create(seed);
        StardriftGame.StartRun(world, 1);
        for (int i = 0; i < frames; i++)
        {
            // Frames 0 to 44 hold left, 45 to 89 right, 90 to 134 neither, then it starts over.
            world.Input.FeedKey(Key.Left, i / 45 % 3 == 0);
            world.Input.FeedKey(Key.Right, i / 45 % 3 == 1);
            // Tab is down for single frames, 399, 799 and 1199 in a run of 1500.
            world.Input.FeedKey(Key.Tab, i % 400 == 399);
            world.Step(1f / 60f);
        }
        return world.Get<RunRecorder>().Current!;
    }

    public static TheoryData<string, Func<ReplayHeader, ReplayHeader>, string> ChangedClaims => new()
    {
        { "score", h => h with { ClaimedScore = h.ClaimedScore + 20 }, "expected" },
        { "levels", h => h with { LevelsCleared = h.LevelsCleared + 1 }, "levels cleared, expected" },
        { "difficulty", h => h with { Difficulty = 3 }, "difficulty" },
    };

    [Theory]
    [MemberData(nameof(ChangedClaims))]
    public void A_changed_claim_fails_at_the_last_frame(string what, Func<ReplayHeader, ReplayHeader> change, string saying)
    {
        var replay = Run.Value;
        var claimed = replay.With(change(replay.Header));

        // Written and read again, the file has a good checksum, so only playing it back can expose
        // the claim.
        var verdict = ReplayVerifier.Verify(ReadBack(ReplayFile.Write(claimed)));

        Assert.False(verdict.Verified, what);
        // Input and hashes are untouched and agree to the end, so the claim is what fails, at the
        // last frame.
        Assert.Equal(replay.Frames.Count, verdict.DivergedFrame);
        // The verdict reports the score and difficulty that were played, not those claimed.
        Assert.Equal(replay.Header.ClaimedScore, verdict.Score);
        Assert.Equal(2, verdict.Difficulty);
        Assert.Contains(saying, verdict.Message);
    }

    [Fact]
    public void A_changed_score_is_named_with_both_scores()
    {
        var replay = Run.Value;
        var verdict = ReplayVerifier.Verify(replay.With(replay.Header with { ClaimedScore = 1_250 }));
        Assert.Equal($"replay diverged at frame {replay.Frames.Count}: score {replay.Header.ClaimedScore:N0} expected 1,250", verdict.Message);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(901)]
    public void Changed_input_fails_at_the_first_state_hash_after_the_change(int changed)
    {
        var replay = Run.Value;
        // Frames count from 1 and the array from 0: a change at 200 flips indexes 199 to 204,
        // which are frames 200 to 205. The recording never feeds "up", so the flip presses it.
        var frames = replay.Frames.ToArray();
        // Someone holds "up" for a few frames where the recording did not: the file is written again, checksum and all.
        for (int i = changed - 1; i < changed + 5; i++) frames[i].Keys ^= 1UL << (int)Key.Up;
        var tampered = ReadBack(ReplayFile.Write(new Replay(replay.Header, frames, replay.Checkpoints)));

        var verdict = ReplayVerifier.Verify(tampered);

        Assert.False(verdict.Verified);
        // A hash is taken after its frame has been stepped, so one on the changed frame itself
        // already counts.
        int firstAfter = replay.Checkpoints.First(c => c.Frame >= changed).Frame;
        Assert.Equal(firstAfter, verdict.DivergedFrame);
        Assert.StartsWith($"replay diverged at frame {firstAfter}", verdict.Message);
    }

    [Fact]
    public void The_untouched_steered_run_verifies()
    {
        // The same recording passes unchanged, which ties the failures of the other tests to their
        // changes.
        var verdict = ReplayVerifier.Verify(ReadBack(ReplayFile.Write(Run.Value)));
        Assert.True(verdict.Verified, verdict.Message);
    }

    [Fact]
    public void A_replay_of_another_game_version_is_not_verified()
    {
        var replay = Run.Value;
        var verdict = ReplayVerifier.Verify(replay.With(replay.Header with { GameVersion = "0.0.1-old" }));

        Assert.False(verdict.Verified);
        Assert.Contains("0.0.1-old", verdict.Message);
    }

    private static Replay ReadBack(byte[] bytes)
    {
        Assert.True(ReplayFile.TryRead(bytes, out var replay, out string error), error);
        return replay!;
    }
}

public class ReplaySettingsTests
{
    [Fact]
    public void A_run_at_reduced_speed_with_rebound_keys_replays_from_its_stored_settings_and_not_without_them()
    {
        using var world = TestWorlds.Create(21);
        // Storage is filled first because Load and ApplyStored work from it, and both come before
        // StartRun so that the whole run is played under these settings.
        world.Storage.SetInt(Game.Progress.AccessSettings.GameSpeed, 70);
        // "Up" steers no more: W alone does.
        world.Storage.SetString(Game.Controls.PlayerBindings.StoreKey, "SteerUp=W");
        world.Input.Bindings.Load(world.Storage.GetString(Game.Controls.PlayerBindings.StoreKey));
        Game.Scenes.Ui.OptionsPages.ApplyStored(world);
        StardriftGame.StartRun(world, 1);
        for (int i = 0; i < 60 * 12; i++)
        {
            // Left switches every 50 frames and W every 70, so the two drift through different
            // combinations.
            world.Input.FeedKey(Key.Left, i / 50 % 2 == 0);
            world.Input.FeedKey(Key.W, i / 70 % 2 == 0);
            world.Step(1f / 60f);
        }
        var replay = world.Get<RunRecorder>().Current!;

        Assert.Equal(70, replay.Header.GameSpeedPercent);
        Assert.True(ReplayVerifier.Verify(replay).Verified);
        // Only the settings are taken out; frames and hashes stay, so a difference at the first
        // hash comes from the missing settings alone.
        var bare = ReplayVerifier.Verify(replay.With(replay.Header with { Settings = [] }));
        Assert.False(bare.Verified);
        Assert.Equal(replay.Checkpoints[0].Frame, bare.DivergedFrame);
    }
}
