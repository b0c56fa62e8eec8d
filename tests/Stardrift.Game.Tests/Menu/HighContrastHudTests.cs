/*
 * Switches the high contrast option on and off in storage during a ship run and checks that the
 * HUD's colours follow.
 */
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Game.Tests.Player;

namespace Stardrift.Game.Tests.Menu;

public class HighContrastHudTests
{
    [Fact]
    public void The_option_turns_the_play_screen_opaque_white_and_yellow_on_black_bars_and_back()
    {
        using var run = ShipRun.Start();
        var health = run.Label(InLevelHud.HealthTextName);
        var slider = run.Slider(InLevelHud.HealthSliderName);
        // Kept as a tuple so that the last assertion compares all three colours with their exact
        // starting values.
        var before = (health.Color, slider.BackgroundColor, slider.FillColor);

        run.World.Storage.SetInt(AccessSettings.HighContrast, 1);
        // The running HUD has to pick up the change itself, as no scene is reloaded.
        run.Ticks(2);
        Assert.Equal(1f, health.Color.A);
        Assert.Contains(health.Color, new[] { HighContrastHud.Text, HighContrastHud.Value });
        Assert.Equal(HighContrastHud.Backing, slider.BackgroundColor);
        // The brightest channel must be full; the hue is left open.
        Assert.Equal(1f, MathF.Max(slider.FillColor.R, MathF.Max(slider.FillColor.G, slider.FillColor.B)), 3);

        run.World.Storage.SetInt(AccessSettings.HighContrast, 0);
        run.Ticks(2);
        Assert.Equal(before, (health.Color, slider.BackgroundColor, slider.FillColor));
    }
}
