/*
 * Walks one world through a whole session with pad buttons: intro, menu, options, a level, its
 * pause panel and back to the menu. The test is one long chain in which each stage relies on the
 * page and focus left by the one before, so its steps cannot be reordered or dropped singly.
 * Positions in a menu are recognised by the focused object's label, and scene changes are waited
 * for with StepUntil.
 */
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Controls;

/// <summary>The shell and a level played with the pad's buttons alone, fed as the window feeds them.</summary>
public class GamepadRunTests
{
    private static void Press(World world, Key key)
    {
        world.Input.FeedKey(key, true);
        world.Step();
        world.Input.FeedKey(key, false);
        world.Step();
    }

    private static string? Focused(World world) =>
        UiSystem.For(world).Focus.FocusedObject?.FindChild("Label")?.GetComponent<Label>()?.Text;

    /// <summary>
    /// Looks before each tap, so nothing is pressed if the label already has the focus. After 30
    /// taps the loop gives up, and the assert then reports the caption the focus stopped on.
    /// </summary>
    private static void MoveTo(World world, string label)
    {
        for (int i = 0; i < 30 && Focused(world) != label; i++) Press(world, Key.PadDown);
        Assert.Equal(label, Focused(world));
    }

    [Fact]
    public void From_the_intro_through_options_a_level_its_pause_and_back_to_the_menu_by_pad()
    {
        using var world = TestWorlds.Create(5);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var ui = world.FindWithTag("UI")!;
        Assert.True(ui.FindChild("Intro0")!.ActiveSelf);
        Press(world, Key.PadSouth);                       // LET'S FLY
        Assert.True(ui.FindChild("Menu0")!.ActiveSelf);

        MoveTo(world, "OPTIONS");
        Press(world, Key.PadSouth);
        Assert.True(ui.FindChild("Options")!.ActiveSelf);
        // The page has to open with the focus on a slider; any other control gives null here and
        // fails the next line.
        var music = UiSystem.For(world).Focus.Focused as Slider;
        Assert.NotNull(music);
        float before = music!.Value;
        Press(world, Key.PadLeft);                        // the music volume down a step
        Assert.True(music.Value < before);
        Press(world, Key.PadEast);                        // back
        Assert.True(ui.FindChild("Menu0")!.ActiveSelf);

        Assert.Equal("OPTIONS", Focused(world));         // back on the button that opened the page
        Press(world, Key.PadUp);
        Assert.Equal("PLAY", Focused(world));
        Press(world, Key.PadSouth);
        // A Player object alone is not enough: while the time scale is 0 a held button could not
        // move the ship.
        Assert.True(world.StepUntil(() => world.FindWithTag("Player") != null && world.Clock.TimeScale > 0f, 600), "the level starts");
        var ship = world.FindWithTag("Player")!;
        world.Frames(120);
        // Taken after the 120 frames, so the 0.5 below counts only movement made from here on.
        float x = ship.Position.X;
        world.Input.FeedKey(Key.PadRight, true);
        world.Frames(30);
        world.Input.FeedKey(Key.PadRight, false);
        Assert.True(ship.Position.X > x + 0.5f, "the direction pad steered the ship right");

        Press(world, Key.PadStart);
        Assert.Equal(0f, world.Clock.TimeScale);
        Assert.Equal("RESUME", Focused(world));
        Press(world, Key.PadStart);
        Assert.Equal(1f, world.Clock.TimeScale);

        Press(world, Key.PadStart);
        MoveTo(world, "MAIN MENU");
        Press(world, Key.PadSouth);
        // The UI object is looked up anew in each step, and may be missing, because the scene
        // changes during the wait.
        Assert.True(world.StepUntil(() => world.FindWithTag("UI")?.FindChild("Menu0")?.ActiveSelf == true, 600), "back at the menu");
        Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
    }
}
