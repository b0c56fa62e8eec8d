/*
 * Sets up one level in order: camera and physics plane, the run's persistent objects, the sector's
 * sky, then a game controller loaded with that level's hazards, boss and wave settings. The
 * 1-based level number picks the setup and the boss by index, and the hazard list by a switch.
 * Ship, canvas and star field belong to RunObjects and are reused while it holds them, so a later
 * level builds on what the first one made.
 */
using Stardrift.Game.Gameplay;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Scenes;

/// <summary>The four level scenes. Each brings its own wave spawner; the run's objects persist from level to level.</summary>
public static class LevelScenes
{
    public const int FirstLevel = 1;
    public const int LastLevel = 4;

    public static readonly string[] Names = ["main", "level2", "level3", "level4"];

    /// <summary>The wave spawner's settings for one level.</summary>
    public sealed record LevelSetup(int HazardCount, float SpawnWait, float StartWait, float WaveWait, float BossWait, int Waves);

    /// <summary>
    /// Indexed by level - 1, so level 3 reads entry 2: 12 hazards, 0.7 between spawns, 6 waves.
    /// </summary>
    public static readonly LevelSetup[] Setups =
    [
        new(HazardCount: 8, SpawnWait: 0.9f, StartWait: 2f, WaveWait: 3f, BossWait: 4f, Waves: 4),
        new(HazardCount: 10, SpawnWait: 0.8f, StartWait: 2f, WaveWait: 3f, BossWait: 4f, Waves: 5),
        new(HazardCount: 12, SpawnWait: 0.7f, StartWait: 2f, WaveWait: 2.5f, BossWait: 4f, Waves: 6),
        new(HazardCount: 14, SpawnWait: 0.6f, StartWait: 2f, WaveWait: 2.5f, BossWait: 4f, Waves: 7),
    ];

    public static void Build(World world, int level)
    {
        PlayField.UseCamera(world);
        // The first level of a run, entered from the menu, brings the run's persistent objects.
        var run = RunObjects.Of(world);
        // Must come before the sky is applied: that step looks up the star field by name and
        // leaves the stars untinted if it is not there yet.
        if (!run.InRun) run.Create(world);
        SectorSkies.Apply(world, level);
        var t = world.Get<GameTemplates>();
        var setup = Setups[level - 1];
        var h = t.Hazards;
        // Later levels lean on the heavier rocks and more enemy ships.
        var burst = t.Gems.BurstObject;
        // The last arm serves level 4 alone, since the setup lookup above has already thrown for a
        // level outside 1 to 4. Repeated entries raise a hazard's share of the list: enemy ships
        // fill one of six places in level 1 and three of eight in level 4.
        Template[] hazards = level switch
        {
            1 => [h.AsteroidSmall, h.AsteroidSmall, h.AsteroidMedium, h.AsteroidBig, h.EnemyShip, burst],
            2 => [h.AsteroidSmall, h.AsteroidMedium, h.AsteroidMedium, h.AsteroidBig, h.EnemyShips[1], h.EnemyShips[1], burst],
            3 => [h.AsteroidSmall, h.AsteroidMedium, h.AsteroidBig, h.AsteroidBig, h.EnemyShips[2], h.EnemyShips[2], burst],
            _ => [h.AsteroidMedium, h.AsteroidBig, h.AsteroidBig, h.EnemyShips[3], h.EnemyShips[3], h.EnemyShips[3], burst, burst],
        };
        var clips = world.Get<GameContent>().Clips;
        world.Object(ObjectNames.GameController).Tag(Tags.GameController)
            .Audio()
            .With<Done_GameController>(g =>
            {
                g.hazards = hazards;
                g.Boss = h.Bosses[level - 1];
                g.spawnValues = PlayField.SpawnValues;
                g.hazardCount = setup.HazardCount;
                g.spawnWait = setup.SpawnWait;
                g.startWait = setup.StartWait;
                g.waveWait = setup.WaveWait;
                g.BossWait = setup.BossWait;
                g.Waves = setup.Waves;
                g.GameOverSounds = [clips.GameOver1, clips.GameOver2, clips.GameOver3];
            });
    }
}
