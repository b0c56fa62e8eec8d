/*
 * Checks what the level's game controller does when a level is completed and when the ship is
 * lost. Completion is followed from the controller's fields through the settings store to disk and
 * into the next level's controller. For a loss, the tests look at the store, the audio event log
 * and a probe that takes the place of the pause controller. Timing is measured in game time, which
 * stands still while the time scale is 0, and most tests let three frames pass after starting a
 * run before they fetch the controller.
 */
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Logging;
using Stardrift.Host.Scenes;
using Stardrift.Host.Storage;

namespace Stardrift.Game.Tests.Gameplay;

public class LevelEndTests
{
    /// <summary>
    /// Slack for the timed checks: a wait can only end on a frame, so it may run up to one frame
    /// over.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Stands in for the pause controller on the persistent UI object: records when the game over reaches it.</summary>
    private sealed class PauseProbe : Behaviour
    {
        /// <summary>
        /// Times are taken from the game clock, so a pause adds nothing to the difference between
        /// two of them.
        /// </summary>
        public readonly List<double> Calls = new();
        public void GameOver() => Calls.Add(Clock.TimeExact);
    }

    /// <summary>
    /// Looks the controller up anew on each call. Every level has its own, so call it again after a
    /// scene load.
    /// </summary>
    private static Done_GameController Spawner(World world) =>
        world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;

    [Fact]
    public void Level_complete_saves_the_runs_progress_after_the_achievements_and_the_next_level_loads_it()
    {
        // A unique folder keeps this run's store apart from any other; the finally block deletes
        // it after the world inside has been disposed.
        string dir = Path.Combine(Path.GetTempPath(), "stardrift-levelend-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = StardriftGame.CreateWorld(
                       new WorldOptions { Seed = 4, ThrowOnBehaviourError = true, DataDirectory = dir }, TestWorlds.Content))
            {
                StardriftGame.StartRun(world, 1);
                world.Frames(3);
                var store = world.Get<SettingsStore>();
                var level1 = Spawner(world);
                // The values differ from one another, so a value saved under the wrong key would
                // show up below.
                level1.LifeInt = 2;
                level1.ShieldInt = 1.5f;
                level1.score = level1.score1 = 1234;
                level1.DoubleGunInt = 0.7f;
                level1.TrezubecInt = 0.8f;
                level1.SingleGunInt = 0.9f;
                level1.SmallAsteroidsCount = 17;
                // Starts at -1, which the store would not give for a fresh score, so the 0
                // expected below proves both that the handler ran and that the score was still
                // unwritten.
                int scoreSeenByAchievements = -1;
                level1.AchievementsRequested += _ => scoreSeenByAchievements = store.GetInt(ProgressKeys.Score);

                level1.LevelComplete();

                Assert.Equal(0, scoreSeenByAchievements);   // achievements come first, before anything is written
                Assert.False(world.Storage.IsDirty, "the store is saved after the last write");

                // What is on disk now, read through a store of its own.
                var onDisk = new SettingsStore(new KeyValueStore(new Log(), Path.Combine(dir, WorldOptions.StoreFileName)),
                    new Log(), SettingsStoreConfig.Load(new Log(), dir));
                Assert.Equal(2, onDisk.GetInt(ProgressKeys.Health));
                Assert.Equal(1.5f, onDisk.GetFloat(ProgressKeys.Shield));
                Assert.Equal(1234, onDisk.GetInt(ProgressKeys.Score));
                Assert.Equal(0.7f, onDisk.GetFloat(ProgressKeys.DoubleGun));
                Assert.Equal(0.8f, onDisk.GetFloat(ProgressKeys.Trezubec));
                Assert.Equal(0.9f, onDisk.GetFloat(ProgressKeys.SingleGun));
                Assert.Equal(17, onDisk.GetInt(ProgressKeys.SmallAsteroidsCount));

                world.Scenes.Load(2);
                world.Frames(3);
                var level2 = Spawner(world);
                // A different controller, so the values below must have come through the store and
                // not from an object that outlived the load.
                Assert.NotSame(level1, level2);
                Assert.Equal("level2", world.Scenes.ActiveSceneName);
                Assert.Equal(1234, level2.score);
                Assert.Equal(1234, level2.score1);
                Assert.Equal(2, level2.LifeInt);
                Assert.Equal(0.7f, level2.DoubleGunInt);
                Assert.Equal(0.8f, level2.TrezubecInt);
                Assert.Equal(0.9f, level2.SingleGunInt);
                Assert.Equal(17, level2.SmallAsteroidsCount);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Game_over_saves_nothing()
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        world.Frames(3);
        var spawner = Spawner(world);
        spawner.score = spawner.score1 = 900;
        spawner.LifeInt = 0;
        spawner.GameOver();
        // 150 frames are 2.5 s, so the two-second wait after the loss is over as well before the
        // store is read.
        world.Frames(150);
        var store = world.Get<SettingsStore>();
        Assert.Equal(0, store.GetInt(ProgressKeys.Score));
        // The store still gives 3 although the controller's life is 0, so the lost ship's health
        // was not written.
        Assert.Equal(3, store.GetInt(ProgressKeys.Health));
        Assert.False(world.Storage.IsDirty);
    }

    [Fact]
    public void Game_over_plays_exactly_one_of_its_three_clips_chosen_at_random()
    {
        var picks = new HashSet<AudioClip>();
        // With three equally likely clips, 24 draws miss one of them with a chance of about 3 *
        // (2/3)^24, or 0.0002. The seeds are fixed, so the outcome is the same on each run.
        for (int seed = 1; seed <= 24; seed++)
        {
            using var world = TestWorlds.Create(seed);
            StardriftGame.StartRun(world, 1);
            world.Frames(3);
            var spawner = Spawner(world);
            var source = spawner.GetComponent<AudioSource>();
            int before = world.Audio.Events.Count;

            spawner.GameOver();

            // Exactly one event more, so the last entry in the log is the one this game over
            // caused.
            Assert.Equal(before + 1, world.Audio.Events.Count);
            var played = world.Audio.Events[^1];
            Assert.Equal(AudioEventKind.OneShot, played.Kind);
            Assert.Same(source, played.Source);
            Assert.Contains(played.Clip!, spawner.GameOverSounds);
            Assert.Equal(3, spawner.GameOverSounds.Length);
            picks.Add(played.Clip!);
        }
        Assert.Equal(3, picks.Count);
    }

    // The pause controller hears of the game over 2 s of game time after it, never sooner; a pause on the way
    // holds the wait; with no sounds configured the rest of the game over is unchanged.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Exit_to_menu_calls_the_pause_controller_two_seconds_of_game_time_later(bool pausedOnTheWay, bool withSounds)
    {
        using var world = TestWorlds.Create();
        var probe = default(PauseProbe)!;
        // Persistent, so the probe outlives the scene load in StartRun and is there under the UI
        // tag when the game over comes.
        world.Object("UI").Tag("UI").Persistent().With(out probe);
        StardriftGame.StartRun(world, 1);
        world.Frames(3);
        var spawner = Spawner(world);
        if (!withSounds) spawner.GameOverSounds = [];
        int playsBefore = world.Audio.PlayCount;

        double lostAt = world.Clock.TimeExact;
        spawner.GameOver();
        Assert.Equal(withSounds ? playsBefore + 1 : playsBefore, world.Audio.PlayCount);

        world.Frames(30);
        if (pausedOnTheWay)
        {
            world.Clock.TimeScale = 0f;
            // These 90 frames with the 30 before make 120, or 2 s of frames, so a wait that
            // ignored the time scale would run out during the pause or soon after it.
            world.Frames(90);
            Assert.Empty(probe.Calls);
            world.Clock.TimeScale = 1f;
        }
        world.Frames(119 - 30);   // 1.98 s of game time since the loss
        Assert.Empty(probe.Calls);

        // Now 121 unpaused frames have passed, about 2.02 s, so the call must have come.
        world.Frames(2);
        Assert.Single(probe.Calls);
        Assert.InRange(probe.Calls[0] - lostAt, 2.0, 2.0 + Frame + 1e-6);

        // Four more seconds show that the call is not repeated.
        world.Frames(240);
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void Each_game_over_of_a_level_reaches_the_pause_controller_once()
    {
        using var world = TestWorlds.Create();
        var probe = default(PauseProbe)!;
        world.Object("UI").Tag("UI").Persistent().With(out probe);
        StardriftGame.StartRun(world, 1);
        world.Frames(3);
        var spawner = Spawner(world);

        spawner.GameOver();
        world.Frames(60);
        // Comes while the first wait still has a second to go. The two waits run side by side, so
        // neither replaces the other and their calls arrive as far apart as the losses, 60 frames
        // or 1 s.
        spawner.GameOver();   // a second ship lost, after a continue
        world.Frames(200);

        Assert.Equal(2, probe.Calls.Count);
        Assert.InRange(probe.Calls[1] - probe.Calls[0], 1.0 - 1e-6, 1.0 + Frame + 1e-6);
    }
}
