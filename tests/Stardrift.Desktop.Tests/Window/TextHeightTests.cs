/*
 * Finds the smallest text in the draw list that UiSystem builds for a stepped world and holds it
 * against a floor of 12 pixels. Sized makes a seeded world whose screen is the game's viewport
 * within the window, not the window itself. Each test then brings up a panel or a scene, steps the
 * world and asks Smallest for the size and the words to report.
 */
using Stardrift.Desktop.Window;
using Stardrift.Game;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Desktop.Tests.Window;

/// <summary>Every text the UI draws, on every panel, the play screen and the rock field, is at least 12 pixels high
/// in the windows players use, measured from the draw list the window draws.</summary>
public class TextHeightTests
{
    private const float Least = 12f;

    public static TheoryData<int, int> Windows => new() { { 1280, 720 }, { 1280, 800 }, { 540, 960 }, { 1920, 1080 } };

    private static World Sized(int width, int height)
    {
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 7 });
        var game = GameWindow.ComputeViewport(width, height);
        world.Platform.ScreenWidth = (int)game.Width;
        world.Platform.ScreenHeight = (int)game.Height;
        return world;
    }

    private static (float Size, string Text) Smallest(World world)
    {
        // float.MaxValue means that no text was drawn. It passes a check against Least, so a
        // caller that needs text has to compare with it too.
        var smallest = (Size: float.MaxValue, Text: "(none)");
        foreach (var c in UiSystem.For(world).BuildDrawList())
            if (c.Kind == UiDrawKind.Text && c.FontSize < smallest.Size) smallest = (c.FontSize, c.Text);
        return smallest;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_panel_draws_its_text_at_least_12_pixels_high_even_with_small_text(int width, int height)
    {
        using var world = Sized(width, height);
        UiSystem.For(world).TextScale = 0.85f; // the smallest text size of the options
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        for (int i = 0; i < 2; i++) world.Step(1f / 60f);
        var ui = world.FindWithTag("UI")!;
        // "Fade" is left out, so the loop below neither measures it nor switches it off. The list
        // is copied because it is walked again for each panel.
        var panels = ui.Children.Where(p => p.Name != "Fade").ToList();
        int withText = 0;
        foreach (var panel in panels)
        {
            // One panel at a time is active, so a failure can name the panel that drew the text.
            foreach (var other in panels) other.SetActive(other == panel);
            world.Step(1f / 60f);
            var (size, text) = Smallest(world);
            if (size < float.MaxValue) withText++;
            Assert.True(size >= Least, $"{panel.Name} at {width}x{height}: \"{text}\" is {size:0.0} px");
        }
        // A panel without text passes the size check, so this count keeps the test from passing on
        // empty panels.
        Assert.True(withText > 30, "the panels were drawn");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_play_screen_and_the_rock_field_draw_their_text_at_least_12_pixels_high(int width, int height)
    {
        using var world = Sized(width, height);
        StardriftGame.StartRun(world, 1);
        for (int i = 0; i < 130; i++) world.Step(1f / 60f); // the HUD has zoomed in
        var (size, text) = Smallest(world);
        Assert.NotEqual(float.MaxValue, size);
        Assert.True(size >= Least, $"level at {width}x{height}: \"{text}\" is {size:0.0} px");

        world.Scenes.Load(AsteroidFieldScene.BuildIndex);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        (size, text) = Smallest(world);
        Assert.True(size >= Least, $"rock field at {width}x{height}: \"{text}\" is {size:0.0} px");
    }
}
