/*
 * Checks the texts a level shows: the statistics panel, the gem count and the gem-video button.
 * They differ in when they read their source: the panel and the button take their numbers once,
 * when they first come up, while the gem label follows the ship's counter in each frame. Each
 * looks up the wave spawner or the ship by itself, and logs a message and keeps its text when
 * there is none. The last test measures that an idle label and pause controller allocate nothing.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Player;
using Stardrift.Host;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

public class LevelScreenTests
{
    /// <summary>
    /// Without a parent the label belongs to the current scene; a test that changes scene hangs it
    /// under the persistent UI object instead.
    /// </summary>
    private static Label NewLabel(World world, string text, SceneObject? parent = null)
    {
        var b = world.Object("Label").Label(text);
        if (parent != null) b.Parent(parent);
        return b.Object.GetComponent<Label>()!;
    }

    // ---- the statistics panel ----

    [Theory]
    // hazards and bosses spawned, asteroids, enemy ships, shots, ship contacts, best combo, combos, gems
    [InlineData(41, 12, 5, 230, 3, 0, 0, 60)]
    [InlineData(1234567, 100000, 10, 99999, 1000, 7, 250, 1000000)]
    public void The_statistics_labels_show_the_counters_in_plain_digits_as_they_were_when_the_panel_first_came_up(
        int spawned, int asteroids, int enemies, int shots, int contacts, int maxCombo, int combos, int gems)
    {
        using var run = FlowRun.Level(1);
        var s = run.Spawner;
        (s.TotalEnemyCount, s.AsteroidsCounter, s.EnemyCounter, s.ShotsFired) = (spawned, asteroids, enemies, shots);
        (s.ShipCollisions, s.MaxGemCombo, s.TotalCombos, s.GemsCollected) = (contacts, maxCombo, combos, gems);
        var panel = run.Panel("Level1Stats");
        // Reads the labels in the order of StatNames, which is also the order of the expected
        // array, so the two can be compared position by position.
        string[] Shown() => FlowRun.StatNames.Select(n => panel.FindChild(n)!.GetComponent<Label>()!.Text).ToArray();
        var expected = new[] { spawned, asteroids, enemies, shots, contacts, maxCombo, combos, gems }
            .Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        run.Panels.ShowLevel1Stats();
        run.Frames(1);
        Assert.Equal(expected, Shown());
        // The panel found the spawner on its own; the test never handed it over.
        Assert.Same(s, panel.GetComponent<LevelStat>()!.gameController);

        // The counters change before the panel is hidden and shown again, so a second reading
        // would put different numbers on the labels.
        s.ShotsFired += 50;
        s.GemsCollected = 1;
        run.Panels.HideLevel1StatsPanel();
        run.Frames(1);
        run.Panels.ShowLevel1Stats();
        run.Frames(1);
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void A_statistics_panel_without_a_wave_spawner_says_so_and_keeps_its_labels()
    {
        using var world = TestWorlds.Create();
        // The panel stays hidden until its label is assigned, so the component starts up with the
        // label in place.
        var panel = world.Object("Stats").Active(false).Object;
        var shots = NewLabel(world, "-", panel);
        new ObjectBuilder(panel).With<LevelStat>(l => l.ShotsFired = shots);
        panel.SetActive(true);
        world.Frames(1);
        Assert.True(world.Log.Contains("Cannot find 'GameController' script"));
        Assert.Equal("-", shots.Text);
    }

    // ---- the gem count ----

    [Theory]
    [InlineData("", "25", "26")]
    [InlineData("Gems: ", "Gems: 25", "Gems: 26")]
    [InlineData("x", "x25", "x26")]
    public void The_gem_label_shows_its_own_text_then_the_gem_count_in_red_and_follows_the_count(string configured, string first, string then)
    {
        using var run = FlowRun.Level(1);
        run.Ship.GemCounter = 25;
        var label = NewLabel(run.World, configured);
        // White to begin with, so the red checked below can only come from the TextChanger.
        label.Color = Rgba.White;
        new ObjectBuilder(label.Object).With<TextChanger>();
        run.Frames(1);
        Assert.Equal(first, label.Text);
        Assert.Equal(new Rgba(0.9999993f, 0f, 0f, 1f), label.Color);

        // The new count must replace the old one after the configured text: "Gems: 26", not "Gems:
        // 2526".
        run.Ship.GemCounter = 26;
        run.Frames(1);
        Assert.Equal(then, label.Text);
    }

    [Fact]
    public void A_gem_label_that_comes_up_before_the_ship_says_so_then_counts_once_the_ship_is_there()
    {
        using var run = FlowRun.Title();
        // The label hangs under the UI object so that it outlives the scene change in EnterLevel.
        var label = NewLabel(run.World, "Gems: ", run.Ui);
        new ObjectBuilder(label.Object).With<TextChanger>();
        run.Frames(2);
        Assert.True(run.World.Log.Contains("Cannot find 'PlayerController' script"));
        Assert.Equal("Gems: ", label.Text);

        run.EnterLevel(1);
        run.Ship.GemCounter = 7;
        run.Frames(1);
        // The text from before the ship came is still used as the prefix.
        Assert.Equal("Gems: 7", label.Text);
    }

    [Fact]
    public void The_red_fade_waits_a_second_then_goes_down_to_black_and_back_up_in_tenths()
    {
        using var run = FlowRun.Level(1);
        var label = NewLabel(run.World, "Gems: ");
        new ObjectBuilder(label.Object).With<TextChanger>();
        run.Frames(1);
        double startedAt = run.World.Clock.TimeExact;
        label.Object.SendMessage("ttOn");

        // Every frame step paints the label red again, so a fade step shows in the frame it is made.
        var steps = new List<Rgba>();
        double firstStepAt = -1;
        for (int i = 0; i < 4 * FlowRun.FramesPerSecond; i++)
        {
            run.Frames(1);
            // The resting red is 0.9999993 and the fade's first step is a full 1, so this exact
            // comparison can tell them apart; one with a tolerance would lose the first step.
            if (label.Color == new Rgba(0.9999993f, 0f, 0f, 1f)) continue;
            if (steps.Count == 0) firstStepAt = run.World.Clock.TimeExact;
            steps.Add(label.Color);
        }

        // Eleven values down from 1 to 0 and nine back up to 0.9 make 20 steps; a last step to 1
        // is not expected.
        float[] expected = [1f, 0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.4f, 0.3f, 0.2f, 0.1f, 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f];
        // Each step is visible for one frame only, so the number of frames that were not red is
        // the number of steps.
        Assert.Equal(expected.Length, steps.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], steps[i].R, 5);
            Assert.Equal((0f, 0f, 1f), (steps[i].G, steps[i].B, steps[i].A));
        }
        // Timed from just before the message, so the wait itself is measured and not only the
        // order of colours.
        Assert.True(firstStepAt - startedAt >= 1.0, "the fade begins one second after it is started");
    }

    // ---- the gem-video button ----

    [Theory]
    [InlineData("", "", 25, " \n25 ")]
    [InlineData("Watch a video", "gems", 40, "Watch a video \n40 gems")]
    public void The_gem_video_button_reads_its_first_text_then_the_reward_and_its_second_text(string text1, string text2, int reward, string shown)
    {
        using var run = FlowRun.Level(1);
        run.Ship.RewardForVideo = reward;
        var label = NewLabel(run.World, "?");
        run.World.Object("GemVideoButton").With<ButtonTextScript>(b => { b.buttonText = label; b.Text1 = text1; b.Text2 = text2; });
        run.Frames(1);
        // The space and line break after the first text and the space before the second stay even
        // when both texts are empty, hence " \n25 ".
        Assert.Equal(shown, label.Text);

        // A later change of the reward must not reach the label, which was written once.
        run.Ship.RewardForVideo = reward + 1;
        run.Frames(1);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_gem_video_button_without_a_ship_says_so_and_keeps_its_label()
    {
        using var world = TestWorlds.Create();
        var label = NewLabel(world, "?");
        world.Object("GemVideoButton").With<ButtonTextScript>(b => { b.buttonText = label; b.Text1 = "Watch"; });
        world.Frames(1);
        Assert.True(world.Log.Contains("Cannot find 'PlayerController' script"));
        Assert.Equal("?", label.Text);
    }

    // ---- steady state ----

    [Fact]
    public void The_pause_controller_and_a_gem_label_make_no_garbage_while_nothing_changes()
    {
        // The title world is used instead of a full level, so that little else runs while
        // allocation is measured.
        using var run = FlowRun.Title();
        run.Start.inMainMenu = false;
        // A ship made by hand is enough for the label to find by its tag.
        run.World.Object("Player").Tag("Player").With<Done_PlayerController>(p => p.GemCounter = 12);
        var label = NewLabel(run.World, "Gems: ", run.Ui);
        new ObjectBuilder(label.Object).With<TextChanger>();
        // Two seconds of frames let the lookups and the first text happen before measuring, as
        // those may allocate.
        run.Frames(120);
        Assert.Equal("Gems: 12", label.Text);

        Assert.Equal(0, run.World.SteadyAllocation());
    }
}
