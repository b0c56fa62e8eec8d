using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

/// <summary>What a run makes is what the way back to the menu takes away: no more, no less.</summary>
public class RunObjectsTests
{
    private static World Title()
    {
        var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        return world;
    }

    private static Pause PauseOf(World world) => world.FindWithTag("UI")!.GetComponent<Pause>()!;

    /// <summary>Presses PLAY's logic and steps until the first level is up.</summary>
    private static void Play(World world)
    {
        world.FindWithTag("UI")!.GetComponent<StartOptions>()!.StartButtonClicked();
        Assert.True(world.StepUntil(() => world.Scenes.ActiveSceneIndex == 1, 300), "the first level did not start");
        world.Frames(30);
    }

    /// <summary>Where the run stands when the player leaves it.</summary>
    public static TheoryData<string> Moments => ["in play", "paused", "at a level's end", "in a later level", "at the finale"];

    private static void ReachMoment(World world, string moment)
    {
        var pause = PauseOf(world);
        switch (moment)
        {
            case "paused": pause.DoPause(); break;
            case "at a level's end":
                // The statistics come up and the in-level canvas is zoomed away, out of reach of a search by name.
                pause.Level1Complite();
                world.Frames(11 * 60);
                break;
            case "in a later level":
                pause.StartLevel3();
                world.Frames(60);
                break;
            case "at the finale":
                // The ship and the HUD are hidden under the closing card.
                pause.StartLevel5();
                world.Frames(10);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_way_back_removes_everything_the_run_made_and_nothing_else(string moment)
    {
        using var world = Title();
        // Something that lives through scene loads but is no part of a run.
        var bystander = world.Object("Bystander").Persistent().Object;
        Play(world);
        ReachMoment(world, moment);

        var made = RunObjects.Of(world).Held.ToList();
        Assert.Contains(made, o => o.CompareTag("Player"));
        Assert.Contains(made, o => o.CompareTag("Canvas"));
        Assert.Contains(made, o => o.CompareTag("Boundary"));
        Assert.Contains(made, o => o.Name == "StarField");
        var oldUi = world.FindWithTag("UI")!;
        var others = world.Objects.Where(o => o.Persistent && o.Exists && o != oldUi && !made.Contains(o)).ToList();
        Assert.Contains(bystander, others);

        PauseOf(world).BackToMenuButtonClicked();
        world.Frames(2);

        Assert.Equal(StardriftGame.TitleScene, world.Scenes.ActiveSceneIndex);
        Assert.All(made, o => Assert.True(o.IsRemoved, o.Name + " the run made is still in the world"));
        Assert.Empty(RunObjects.Of(world).Held);
        Assert.All(others, o => Assert.True(o.Exists, o.Name + ", which the run did not make, was destroyed"));
        Assert.Equal(0, world.CountWithTag("Player"));
        Assert.Equal(0, world.CountWithTag("Canvas"));
        Assert.Equal(0, world.CountWithTag("Boundary"));
        Assert.DoesNotContain(world.Objects, o => o.Name == "StarField");
        // The title's buttons still answer: it has an event system of its own.
        Assert.True(UiSystem.For(world).HasEventSystem);
    }

    [Fact]
    public void Runs_one_after_another_never_leave_two_runs_objects_in_the_world()
    {
        using var world = Title();
        for (int i = 0; i < 3; i++)
        {
            Play(world);
            Assert.Equal(1, world.CountWithTag("Player"));
            Assert.Equal(1, world.CountWithTag("Boundary"));
            Assert.Single(world.Objects, o => o.Name == "StarField" && o.Exists);
            PauseOf(world).BackToMenuButtonClicked();
            world.Frames(2);
        }
        Assert.Empty(RunObjects.Of(world).Held);
    }

    [Fact]
    public void A_run_made_again_before_the_way_back_takes_the_first_ones_objects_away()
    {
        using var world = Title();
        Play(world);
        var first = RunObjects.Of(world).Held.ToList();

        RunObjects.Of(world).Create(world);
        world.Frames(1);

        Assert.All(first, o => Assert.True(o.IsRemoved, o.Name + " of the first run is still in the world"));
        Assert.Equal(1, world.CountWithTag("Player"));
    }
}
