using Stardrift.Game.Gameplay;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Tests.Gameplay;

public class LevelRunTests
{
    [Fact]
    public void Level_one_runs_six_thousand_frames_with_hazards_spawning_moving_and_leaving()
    {
        using var world = TestWorlds.Create(seed: 11);
        StardriftGame.StartRun(world, 1);
        Assert.Equal("main", world.Scenes.ActiveSceneName);
        // Nobody steers and the ship is soon lost; without the UI object no game-over panel freezes the level.
        world.Destroy(world.FindWithTag("UI"));

        var spawner = default(Done_GameController);
        int maxEnemies = 0, sawMoving = 0;
        var seen = new HashSet<SceneObject>();
        var leftAlive = new List<SceneObject>();
        var enemies = new List<SceneObject>();
        for (int frame = 0; frame < 6000; frame++)
        {
            world.Step(1f / 60f);
            spawner ??= world.FindWithTag("GameController")?.GetComponent<Done_GameController>();
            world.FindAllWithTag("Enemy", enemies);
            maxEnemies = Math.Max(maxEnemies, enemies.Count);
            foreach (var e in enemies)
            {
                // Hazards only; enemy bolts carry the same tag.
                if (!IsHazard(e)) continue;
                if (seen.Add(e)) leftAlive.Add(e);
                if (e.Position.Z < 5f) sawMoving++;
            }
        }

        Assert.NotNull(spawner);
        var setup = Stardrift.Game.Scenes.LevelScenes.Setups[0];
        Assert.True(spawner!.BossSpawned, "the boss comes after the last wave");
        Assert.Equal((setup.Waves + 1) * setup.HazardCount + 1, spawner.TotalEnemyCount);
        Assert.Equal(spawner.TotalEnemyCount, seen.Count);
        Assert.True(sawMoving > 0);
        // Hazards leave through the boundary (or are shot down): at the end at most the boss, which stops on the field, remains.
        Assert.DoesNotContain(leftAlive, o => o.Exists && !o.Name.StartsWith("Boss", StringComparison.Ordinal));
        Assert.InRange(maxEnemies, 2, 30);
        Assert.NotNull(world.Find("Boundary"));
        Assert.NotNull(world.Find("StarField"));
        Assert.Equal(0, world.BehaviourErrors);
    }

    private static bool IsHazard(SceneObject o) =>
        o.Name.StartsWith("Asteroid", StringComparison.Ordinal) || o.Name.StartsWith("Enemy_Ship", StringComparison.Ordinal) ||
        o.Name.StartsWith("Boss", StringComparison.Ordinal);
}
