/*
 * Follows the end of a level from the trigger, or the boss whose destruction leads to it, to the
 * statistics panel and the next scene. The trigger does its work in its first frame: it stops the
 * ship's guns, records and saves the level, and starts a ten-second wait for the panel. The tests
 * run on a FlowRun, whose level has no hazards or boss of its own, so what happens comes from the
 * trigger or boss the test adds. One test uses a bare world instead, to see the trigger cope
 * without its partners.
 */
using System.Globalization;
using System.Numerics;
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

public class LevelCompliteTests
{
    [Theory]
    // the level the run plays, the trigger's Level, the panel it brings ten seconds later (null: none)
    [InlineData(1, 1, "Level1Stats")]
    [InlineData(2, 2, "Level2Stats")]
    [InlineData(3, 3, "Level3Stats")]
    [InlineData(4, 4, "Level4Complite")]
    [InlineData(1, 0, null)]
    [InlineData(1, 5, null)]
    [InlineData(2, -1, null)]
    public void The_trigger_stops_the_guns_saves_the_level_once_and_brings_its_panel_ten_seconds_later(int runLevel, int level, string? panel)
    {
        using var run = FlowRun.Level(runLevel);
        var spawner = run.Spawner;
        // Both score fields get the same value, so the saved score can be checked without caring
        // which of them is read.
        spawner.score = spawner.score1 = 4321;
        int reports = 0;
        spawner.AchievementsRequested += _ => reports++;
        bool completes = panel != null;

        run.World.Object("LevelComplete").With<LevelComplite>(t => t.Level = level);
        run.Frames(1);

        // The guns stop even for a Level outside 1 to 4, which completes nothing.
        Assert.False(run.Ship.FireEnabled);
        Assert.Equal(completes ? level : 0, spawner.LevelComp);
        Assert.Equal(completes ? 1 : 0, reports);
        Assert.Equal(completes ? 4321 : 0, run.Store.GetInt(ProgressKeys.Score));
        // No write may be left pending, so a saved score has already gone out to storage.
        Assert.False(run.World.Storage.IsDirty);
        // Whatever happens to the score from now on is not saved again.
        spawner.score = spawner.score1 = 9999;

        // With the frame already run this makes 595 frames, about 9.92 s, just short of the wait;
        // the next 12 frames pass it at about 10.12 s.
        run.Seconds(9.9f);
        foreach (var p in FlowRun.LevelEndPanels) Assert.False(run.Panel(p).ActiveSelf, p);
        run.Seconds(0.2f);
        // With a null panel the comparison is false for each name, so all four must stay hidden.
        foreach (var p in FlowRun.LevelEndPanels) Assert.Equal(p == panel, run.Panel(p).ActiveSelf);

        // Another ten seconds would expose a trigger that reports or saves again.
        run.Seconds(10f);
        Assert.Equal(completes ? 1 : 0, reports);
        Assert.Equal(completes ? 4321 : 0, run.Store.GetInt(ProgressKeys.Score));
        Assert.False(run.Ship.FireEnabled);
    }

    [Fact]
    public void A_trigger_without_ship_spawner_or_UI_object_says_what_is_missing_and_does_the_rest()
    {
        using var world = TestWorlds.Create();
        // This world has no run started in it, so the trigger's lookups come back empty.
        world.Object("LevelComplete").With<LevelComplite>(out var trigger, t => t.Level = 2);
        world.Frames(1);

        Assert.Null(trigger.playerCont);
        Assert.Null(trigger.gameController11);
        // The three messages together show that one failed lookup does not stop the ones after it.
        Assert.True(world.Log.Contains("Cannot find 'PlayerController' script"));
        Assert.True(world.Log.Contains("Cannot find 'GameController' script"));
        Assert.True(world.Log.Contains("Cannot find the 'UI' object"));
    }

    [Theory]
    [InlineData(1, "Level1Stats", "StartLevel2", 2)]
    [InlineData(2, "Level2Stats", "StartLevel3", 3)]
    [InlineData(3, "Level3Stats", "StartLevel4", 4)]
    [InlineData(4, "Level4Complite", "StartLevel5", 5)]
    public void Shooting_down_a_levels_boss_leads_to_its_statistics_and_on_to_the_next_scene(int level, string panel, string next, int nextScene)
    {
        using var run = FlowRun.Level(level);
        var world = run.World;
        // The boss list counts from 0, so level 1 uses element 0.
        var bossTemplate = world.Get<GameTemplates>().Hazards.Bosses[level - 1];
        var spawner = run.Spawner;
        // Known counts are set before the boss appears; 41 and 12 are expected unchanged on the
        // panel, so neither the boss placed by hand nor its kill may add to them.
        spawner.TotalEnemyCount = 41;
        spawner.AsteroidsCounter = 12;
        spawner.GemsCollected = 60;

        var boss = world.Instantiate(bossTemplate, new Vector3(0f, 0f, 4f), Quaternion.Identity);
        // With this at 1, the single bolt placed below is enough to bring the boss down.
        boss.GetComponent<Done_DestroyByContact>()!.NumOfTrig = 1;
        run.Frames(1);
        world.Instantiate(world.Get<GameTemplates>().Player.Bolt, boss.Position + new Vector3(0f, 0f, -1.5f), Quaternion.Identity);
        Assert.True(world.StepUntil(() => boss.IsDestroyed, 30), "the bolt brings the boss down");
        run.Frames(1);

        Assert.Equal(level, spawner.LevelComp);
        Assert.False(run.Ship.FireEnabled);
        Assert.False(run.Panel(panel).ActiveSelf);
        // Eleven seconds of frames leave one second to spare over the ten-second wait.
        Assert.True(world.StepUntil(() => run.Panel(panel).ActiveSelf, 11 * FlowRun.FramesPerSecond));
        // The panel gets one frame after coming up to fill its labels.
        run.Frames(1);

        // Level 4 ends on a plain panel without statistics labels, so there is nothing to read.
        if (level < 4)
        {
            // The counters as they stand when the panel comes up, the boss's kill included.
            var stats = run.Panel(panel);
            string Shown(string name) => stats.FindChild(name)!.GetComponent<Label>()!.Text;
            Assert.Equal("41", Shown("TotalEnemyCount"));
            Assert.Equal("12", Shown("AsteroidsCounter"));
            // The kill can change this counter and the shots, so both are compared with the
            // spawner's own values rather than fixed numbers.
            Assert.Equal(spawner.EnemyCounter.ToString(CultureInfo.InvariantCulture), Shown("EnemyCounter"));
            Assert.Equal(spawner.ShotsFired.ToString(CultureInfo.InvariantCulture), Shown("ShotsFired"));
            Assert.Equal("60", Shown("GemsCollected"));
        }

        // The player reads the panel while the in-level canvas zooms away (the last level keeps it), then goes on.
        run.Seconds(3f);
        Assert.Equal(level == 4, run.Canvas!.ActiveSelf);
        run.Ui.SendMessage(next);
        // The scene changes within the message call, with no frame needed in between.
        Assert.Equal(nextScene, world.Scenes.ActiveSceneIndex);
        run.Seconds(2f);
        // The next sector has its HUD; the finale shows none.
        Assert.True(run.Canvas.ActiveSelf == (nextScene != StardriftGame.FinaleScene), "the in-level canvas is up for a next sector only");
    }
}
