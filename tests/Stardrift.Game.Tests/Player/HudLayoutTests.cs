/*
 * Checks the layout of the in-level displays and the link between the score label and the level.
 * The layout test starts a run at several screen sizes, takes each display's rectangle from the
 * canvas and the texts from the UI's draw list, and requires that the rectangles stay on the
 * screen and do not overlap. The other test adds points to the level and waits for the label to
 * show them.
 */
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Templates;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Player;

public class HudLayoutTests
{
    /// <summary>
    /// Only displays named here are checked, so a new one has to be added to the list. Each name
    /// must exist under the canvas, as a missing one stops the test.
    /// </summary>
    private static readonly string[] HudNames =
    [
        InLevelHud.ScoreName, InLevelHud.HealthTextName, InLevelHud.HealthSliderName, InLevelHud.ShieldTextName,
        InLevelHud.ShieldSliderName, InLevelHud.WeaponTextName, InLevelHud.WeaponSliderName, InLevelHud.GemCounterName,
        "HEALTHCaption", "SHIELDCaption", "WEAPONCaption", "GemCaption", InLevelHud.WeaponSwitchName, "Joystick",
    ];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    public void The_displays_fit_on_the_screen_apart_from_each_other_with_readable_text(int width, int height)
    {
        using var run = ShipRun.Start(beforeStart: w =>
        {
            // Screen size and controls are set before the run starts, so that the scene comes up
            // with them already in place.
            w.Platform.ScreenWidth = width;
            w.Platform.ScreenHeight = height;
            w.Get<SettingsStore>().SetInt(ProgressKeys.Controls, 1);
        });
        var canvas = run.World.Find(InLevelHud.CanvasName)!;
        // The switch button is turned on by hand so that its rectangle and its text take part in
        // the checks.
        canvas.FindChild(InLevelHud.WeaponSwitchName)!.SetActive(true);
        run.Ticks(1);
        var draw = UiSystem.For(run.World).BuildDrawList();
        // Sizes are relative to a width of 720: at 540 the scale is 0.75, and at 1080 it is 1.5,
        // which asks for text at least 42 pixels high.
        float scale = width / 720f;

        var boxes = HudNames.Select(n => (Name: n, Box: canvas.FindChild(n)!.GetComponent<UiRect>()!.ScreenRect)).ToList();
        foreach (var (name, box) in boxes)
        {
            Assert.True(box.Width > 0 && box.Height > 0, name);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= width && box.Y + box.Height <= height, $"{name} {box}");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i].Box;
                var b = boxes[j].Box;
                // The comparisons are strict, so two boxes that merely share an edge do not count
                // as overlapping.
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{boxes[i].Name} overlaps {boxes[j].Name}");
            }

        var texts = draw.Where(c => c.Kind == UiDrawKind.Text && !string.IsNullOrEmpty(c.Text)).ToList();
        Assert.Contains(texts, t => t.Text == "00000000");
        Assert.Contains(texts, t => t.Text == "3");
        Assert.Contains(texts, t => t.Text == "SWITCH");
        // At 540 × 960 the smallest caption is still 21 pixels high.
        Assert.All(texts, t => Assert.True(t.FontSize >= 28f * scale - 0.01f, t.ToString()));
        // One slider each for health, shield and weapon.
        Assert.Equal(3, draw.Count(c => c.Kind == UiDrawKind.Slider));
    }

    [Fact]
    public void The_score_label_is_the_one_the_wave_spawner_finds_by_its_tag()
    {
        using var run = ShipRun.Start();
        run.Ticks(2);
        Assert.Same(run.World.Find(InLevelHud.CanvasName)!.FindChild(InLevelHud.ScoreName), run.Spawner.ScoreObject);
        run.Spawner.AddScore(25);
        // The shown score climbs towards the real one instead of jumping, so the label needs these
        // ticks to reach 25.
        run.Ticks(40);
        Assert.Equal("00000025", run.Label(InLevelHud.ScoreName).Text);
    }
}
