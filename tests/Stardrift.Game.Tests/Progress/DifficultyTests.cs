/*
 * Follows the difficulty from the options slider through the settings store to the wave spawner of
 * the next run. The handler rounds and stores the slider value, and a new level reads it and turns
 * it into a drop threshold.
 */
using Stardrift.Game.Gameplay;
using Stardrift.Game.Progress;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Progress;

public class DifficultyTests
{
    /// <summary>
    /// Only exact halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4, but 2.6 becomes
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    public void The_slider_value_is_stored_rounded_with_halves_to_the_even_neighbour(float value, int stored)
    {
        using var world = TestWorlds.Create();
        var handler = world.Object("Slider").With<Difficult>().Object.GetComponent<Difficult>()!;
        handler.SetDifficultLevel(value);
        Assert.Equal(stored, world.Get<SettingsStore>().GetInt(ProgressKeys.Difficulty));
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 8)]
    [InlineData(3, 5)]
    public void The_options_slider_shows_the_stored_difficulty_and_its_choice_sets_the_next_levels_drop_threshold(int chosen, int threshold)
    {
        using var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, 3);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var ui = world.FindWithTag("UI")!;
        var options = ui.FindChild("Options")!;
        // The panel has to be active for a frame before its slider shows the stored 3.
        options.SetActive(true);
        world.Frames(1);
        Slider? difficulty = null;
        foreach (var o in world.Objects)
            if (o.GetComponent<DiffChecker>() is { } checker) difficulty = checker.mainSlider;
        Assert.NotNull(difficulty);
        Assert.Equal(3f, difficulty!.Value);

        // Setting the value stores the choice, and the run reset keeps it because 1 to 3 are
        // valid.
        difficulty.Value = chosen;
        StardriftGame.StartRun(world, 1);
        world.Frames(2);
        var spawner = world.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        Assert.Equal(chosen, spawner.diff);
        // The threshold falls as the difficulty rises: 12, 8, 5.
        Assert.Equal(threshold, spawner.Difficulty);
    }
}
