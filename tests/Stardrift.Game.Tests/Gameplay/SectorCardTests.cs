/*
 * Starts sectors in a fresh world and checks the camera colours, star field layers and title card
 * that each one brings. The first test steps the card through its timing constants and reads its
 * alpha at each stage. The second compares the card's place with the HUD and then changes sector
 * within the same world.
 */
using System.Globalization;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Gameplay;

/// <summary>Each sector's sky and the title card that names it at its start.</summary>
public class SectorCardTests
{
    [Theory]
    [InlineData(1, "English")]
    [InlineData(2, "Russian")]
    [InlineData(3, "English")]
    [InlineData(4, "Russian")]
    public void A_sector_opens_under_its_own_sky_with_a_card_that_fades_in_names_it_and_goes(int level, string language)
    {
        using var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        StardriftGame.StartRun(world, level);
        world.Frames(1);
        var texts = PanelTexts.Variants[language == "Russian" ? 1 : 0];
        // Levels count from 1 and the arrays from 0, so sector 3 reads index 2.
        var sky = SectorSkies.Skies[level - 1];
        Assert.Equal(sky.Background, world.Camera.Background);
        Assert.Equal(sky.Light, world.Camera.LightTint);
        var extra = world.Find("StarField")!.Children.Where(c => c.Name == SectorSkies.ExtraLayer);
        Assert.All(extra, t => Assert.Equal(sky.ExtraShown, t.ActiveSelf));

        var card = world.Find("SectorCard")!.GetComponent<SectorCard>()!;
        Assert.Equal([string.Format(CultureInfo.InvariantCulture, texts.SectorTitle, level), texts.SectorNames[level - 1]], card.labels.Select(l => l.Text));
        // One frame in, the card is still within its delay, so its alpha is exactly 0.
        Assert.Equal(0f, card.Alpha);
        // The extra 0.1 s lands the check inside the hold, where the alpha has reached exactly 1.
        world.Frames((int)((SectorCard.Delay + SectorCard.FadeIn + 0.1f) * 60f));
        Assert.Equal(1f, card.Alpha);
        Assert.All(card.labels, l => Assert.Equal(1f, l.Color.A));
        // The card is already about 0.1 s into its hold, so this runs just past the end of the
        // fade. The object itself must then be gone, not merely transparent.
        world.Frames((int)((SectorCard.Hold + SectorCard.FadeOut) * 60f));
        Assert.Null(world.Find("SectorCard"));
    }

    [Fact]
    public void The_card_sits_below_the_HUD_and_the_next_sector_brings_its_own_sky()
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        world.Frames(1);
        var box = world.Find("SectorCardBox")!.GetComponent<UiRect>()!;
        var hud = world.Find("Canvas")!;
        // The HUD's lowest edge among rects anchored in the top tenth. With anchor 1, offset -20,
        // height 60 and pivot 1, the edge lies 80 below the reference height.
        float hudBottom = hud.Children.Where(c => c.GetComponent<UiRect>() != null && c.ActiveSelf)
            .Select(c => c.GetComponent<UiRect>()!)
            .Where(r => r.Anchor.Y >= 0.9f)
            .Min(r => UiSystem.ReferenceHeight * r.Anchor.Y + r.Position.Y - r.Size.Y * r.Pivot.Y);
        float cardTop = UiSystem.ReferenceHeight * box.Anchor.Y + box.Size.Y * (1f - box.Pivot.Y);
        Assert.True(cardTop < hudBottom, $"the card's top {cardTop} stays under the HUD's bottom {hudBottom}");

        world.Scenes.Load(3);
        world.Frames(1);
        Assert.Equal(SectorSkies.Skies[2].Background, world.Camera.Background);
        Assert.Single(world.Objects, o => o.Name == "SectorCard" && !o.IsDestroyed);
    }
}
