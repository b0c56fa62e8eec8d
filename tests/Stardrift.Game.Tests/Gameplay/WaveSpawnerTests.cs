/*
 * Runs the wave spawner in a small registered scene whose hazards and boss are probes that log the
 * game time at which they load. Most timing checks work on the gaps between those log entries, so
 * they do not depend on when the level itself began. Level builds the scene, Gaps turns the log
 * into intervals, and the tests step the world until the boss has spawned. The last test uses a
 * real sector instead, to see stored progress read at its start.
 */
using System.Numerics;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

public class WaveSpawnerTests
{
    /// <summary>Marks the game time at which its object came to life.</summary>
    private sealed class SpawnProbe : Behaviour
    {
        /// <summary>
        /// Set by the template's configuring callback, which has to run before OnLoad uses it.
        /// </summary>
        public List<(float Time, string Kind)> Log = null!;
        public string Kind = "";

        /// <summary>
        /// Uses game time, not real time, so the gaps follow the world's clock.
        /// </summary>
        protected override void OnLoad() => Log.Add((Clock.Time, Kind));
    }

    /// <summary>
    /// Builds and loads a level with one kind of hazard. The spawner and the list are returned
    /// live: the list keeps filling as the caller steps the world.
    /// </summary>
    private static (World World, Done_GameController Spawner, List<(float Time, string Kind)> Spawns) Level(
        int waves, float spawnWait, int hazardCount, float startWait = 0.5f, float waveWait = 0.5f, float bossWait = 2f,
        int storedDifficulty = 2, string sceneName = "test")
    {
        var world = TestWorlds.Create();
        var spawns = new List<(float, string)>();
        var hazard = new Template("Probe", w => w.Object("Hazard").With<SpawnProbe>(p => { p.Log = spawns; p.Kind = "hazard"; }));
        var boss = new Template("ProbeBoss", w => w.Object("Boss").With<SpawnProbe>(p => { p.Log = spawns; p.Kind = "boss"; }));
        // Assigned by the scene's builder, so it is null until the scene has been loaded below.
        Done_GameController spawner = null!;
        // Stored before the scene loads, because the spawner takes its difficulty from the store
        // when it starts.
        world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, storedDifficulty);
        world.Scenes.Register(9, sceneName, w => w.Object("GameController").Tag("GameController").With(out spawner, g =>
        {
            g.hazards = [hazard];
            g.Boss = boss;
            g.spawnValues = new Vector3(4, 0, 12);
            g.hazardCount = hazardCount;
            g.spawnWait = spawnWait;
            g.startWait = startWait;
            g.waveWait = waveWait;
            g.BossWait = bossWait;
            g.Waves = waves;
        }));
        world.Scenes.Load(9);
        return (world, spawner, spawns);
    }

    /// <summary>
    /// Yields one gap fewer than there are spawns: times 1, 2 and 3.5 give 1 and 1.5.
    /// </summary>
    private static List<float> Gaps(List<(float Time, string Kind)> spawns)
    {
        var gaps = new List<float>();
        for (int i = 1; i < spawns.Count; i++) gaps.Add(spawns[i].Time - spawns[i - 1].Time);
        return gaps;
    }

    [Fact]
    public void The_spawn_pause_shrinks_after_each_wave_and_the_last_wave_runs_at_the_configured_pause()
    {
        var (world, spawner, spawns) = Level(waves: 2, spawnWait: 1.0f, hazardCount: 3);
        Assert.True(world.StepUntil(() => spawner.BossSpawned, 60 * 30));

        // Waves of 2 means three waves here: 3 × 3 hazards and the boss make 10.
        Assert.Equal(10, spawns.Count);
        Assert.Equal("boss", spawns[^1].Kind);
        var gaps = Gaps(spawns);
        // Waits end on whole frames, so a gap may run up to three frames (0.05 s) over its nominal
        // length, but not under it.
        const float frame = 3f / 60f + 1e-4f;
        // The pause after a wave's last hazard still runs before waveWait, hence 1 + 0.5. The
        // second wave is 0.025 shorter, the third is back at 1, and the boss adds BossWait to the
        // closing gap.
        float[] expected = [1f, 1f, 1f + 0.5f, 0.975f, 0.975f, 0.975f + 0.5f, 1f, 1f, 1f + 0.5f + 2f];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(gaps[i], expected[i] - 1e-4f, expected[i] + frame);
        Assert.Equal((2 + 1) * 3 + 1, spawner.TotalEnemyCount);
        Assert.Equal(3, spawner.WavesCount);
    }

    [Fact]
    public void The_pause_stops_shrinking_at_the_floor_and_may_end_one_step_below_it()
    {
        // With no wave or boss wait, each gap consists of the spawn pause alone. The pause 0.21
        // still allows one step of 0.025 down to 0.185, after which it shrinks no further.
        var (world, spawner, spawns) = Level(waves: 3, spawnWait: 0.21f, hazardCount: 2, waveWait: 0f, bossWait: 0f);
        Assert.True(world.StepUntil(() => spawner.BossSpawned, 60 * 30));
        var gaps = Gaps(spawns);
        const float frame = 3f / 60f + 1e-4f;
        // Within-wave gaps: wave 1 at 0.21, waves 2 and 3 at 0.185, wave 4 at 0.21 again.
        float[] within = [gaps[0], gaps[2], gaps[4], gaps[6]];
        float[] expected = [0.21f, 0.185f, 0.185f, 0.21f];
        for (int i = 0; i < 4; i++) Assert.InRange(within[i], expected[i] - 1e-4f, expected[i] + frame);
        Assert.Equal(4 * 2 + 1, spawner.TotalEnemyCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void No_more_waves_than_one_when_waves_is_zero_or_negative(int waves)
    {
        var (world, spawner, spawns) = Level(waves, spawnWait: 0.5f, hazardCount: 4, waveWait: 1f, bossWait: 1.5f);
        Assert.True(world.StepUntil(() => spawner.BossSpawned, 60 * 20));
        // One wave of four hazards and the boss.
        Assert.Equal(5, spawns.Count);
        // The boss follows the wave's last hazard after spawnWait + waveWait + BossWait.
        Assert.InRange(spawns[4].Time - spawns[3].Time, 3f - 1e-4f, 3f + 3 / 60f + 1e-4f);
        Assert.Equal(5, spawner.TotalEnemyCount);
    }

    [Fact]
    public void The_level_clock_stands_still_while_the_game_is_paused()
    {
        var (world, _, spawns) = Level(waves: 1, spawnWait: 0.5f, hazardCount: 5, startWait: 0.5f);
        // One second covers the start wait and at least the first spawn, while most of the level's
        // ten hazards are still to come.
        world.Frames(60);
        int before = spawns.Count;
        world.Clock.TimeScale = 0f;
        // Ten seconds' worth of frames would finish the waves if the spawner counted frames rather
        // than game time.
        world.Frames(600);
        Assert.Equal(before, spawns.Count);
        world.Clock.TimeScale = 1f;
        world.Frames(60);
        Assert.True(spawns.Count > before);
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 8)]
    [InlineData(3, 5)]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    public void The_stored_difficulty_chooses_the_drop_chance(int stored, int chance)
    {
        var (world, spawner, _) = Level(waves: 0, spawnWait: 1f, hazardCount: 1, storedDifficulty: stored);
        world.Frames(1);
        // The spawner keeps the stored number in diff and the chance derived from it in
        // Difficulty; numbers outside 1 to 3 give a chance of 0.
        Assert.Equal(stored, spawner.diff);
        Assert.Equal(chance, spawner.Difficulty);
    }

    [Fact]
    public void On_start_the_run_progress_is_loaded_and_the_target_score_starts_at_the_carried_score()
    {
        var world = TestWorlds.Create();
        var store = world.Get<SettingsStore>();
        StardriftGame.StartRun(world, 1);
        // Written between the two loads, so that the start of sector 2 is what reads them.
        store.SetInt(ProgressKeys.Score, 5000);
        store.SetInt(ProgressKeys.Health, 2);
        store.SetFloat(ProgressKeys.DoubleGun, 0.7f);
        store.SetInt(ProgressKeys.SmallAsteroidsCount, 33);
        world.Scenes.Load(2);
        world.Frames(1);
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        Assert.Equal(5000, spawner.score);
        Assert.Equal(5000, spawner.score1);
        Assert.Equal(2, spawner.LifeInt);
        Assert.Equal(0.7f, spawner.DoubleGunInt);
        // This test stores no value for the single gun, whereas the double gun's 0.7 was stored
        // above.
        Assert.Equal(1.1f, spawner.SingleGunInt);
        Assert.Equal(33, spawner.SmallAsteroidsCount);
    }
}
