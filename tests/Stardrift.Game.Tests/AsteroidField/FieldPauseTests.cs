/*
 * Runs the rock field in a test world and checks that pausing stops the clock behind the field's
 * own panel, whichever way the field was entered. Open sets the language, the recording services
 * and the intro flag before any scene loads, and returns with the field as the active scene. The
 * tests then tap Escape, click buttons found by their label, or report lost focus, and run frames
 * before they assert.
 */
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Services;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.AsteroidField;

/// <summary>The rock field's own shell: its pause and its way back, reached from the menu or straight from the start.</summary>
public class FieldPauseTests
{
    private static World Open(bool fromMenu, string language, RecordingGameServices services)
    {
        var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        world.Platform.GameServices = services;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1); // the intro has been seen
        if (fromMenu)
        {
            StardriftGame.StartAtTitle(world);
            world.Frames(2);
            // Index 1 holds the Russian texts and 0 the English ones, so finding the button by its
            // label also shows that the menu came up in the language asked for.
            ShownButton(world, PanelTexts.Variants[language == "Russian" ? 1 : 0].RockField).Click();
        }
        else
        {
            world.Scenes.Load(AsteroidFieldScene.BuildIndex); // as --scene 6 does
        }
        world.Frames(2);
        Assert.Equal(AsteroidFieldScene.BuildIndex, world.Scenes.ActiveSceneIndex);
        return world;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a second call is a new press and not a
    /// key still held down.
    /// </summary>
    private static void Back(World world)
    {
        world.Input.FeedKey(Key.Escape, true);
        world.Frames(1);
        world.Input.FeedKey(Key.Escape, false);
        world.Frames(1);
    }

    /// <summary>
    /// Only enabled buttons are listed; one without a label yields an empty string, so it still
    /// upsets an exact comparison.
    /// </summary>
    private static IEnumerable<string> ShownButtonLabels(World world) =>
        world.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Button>() is { Enabled: true })
            .Select(o => o.GetComponentInChildren<Label>()?.Text ?? "");

    /// <summary>
    /// First throws when no shown button bears the text, so a missing button fails the test here.
    /// </summary>
    private static Button ShownButton(World world, string text) =>
        world.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null
            && o.GetComponentInChildren<Label>()?.Text == text).GetComponent<Button>()!;

    [Theory]
    [InlineData(true, "English")]
    [InlineData(false, "English")]
    [InlineData(true, "Russian")]
    [InlineData(false, "Russian")]
    public void The_back_key_pauses_the_field_with_only_its_own_choices_and_main_menu_goes_to_the_menu(bool fromMenu, string language)
    {
        var services = new RecordingGameServices();
        using var world = Open(fromMenu, language, services);
        var t = PanelTexts.Variants[language == "Russian" ? 1 : 0];

        Back(world);
        Assert.Equal(0f, world.Clock.TimeScale);
        // Both sides are sorted, so order on the panel is free, but one extra button fails the
        // comparison.
        Assert.Equal(new[] { t.Resume, t.BackToMenu }.Order(), ShownButtonLabels(world).Order());
        Assert.Contains(world.Objects, o => o.ActiveInHierarchy && o.GetComponent<Label>()?.Text == t.Paused);

        Back(world);
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.Empty(ShownButtonLabels(world));

        // Pausing again means the menu is reached with the clock stopped, so the later check of 1
        // proves that leaving restarts it.
        Back(world);
        ShownButton(world, t.BackToMenu).Click();
        world.Frames(3);
        Assert.Equal(StardriftGame.TitleScene, world.Scenes.ActiveSceneIndex);
        Assert.Equal(1f, world.Clock.TimeScale);
        Assert.True(world.FindWithTag("UI")!.GetComponent<ShowPanels>()!.menuPanels[language == "Russian" ? 1 : 0].ActiveSelf);
        Assert.DoesNotContain(services.Calls, c => c.StartsWith("show", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_going_into_the_background_pauses_the_field_the_same_way()
    {
        using var world = Open(fromMenu: false, "English", new RecordingGameServices());
        StardriftGame.PauseForLostFocus(world);
        world.Frames(1);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.True(FieldPause.Of(world)!.panel!.ActiveSelf);
    }
}
