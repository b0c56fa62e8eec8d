using Stardrift.Game.Menu;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>
/// On a Russian system every panel a run brings up is in Russian: none of its texts is one of the English panel texts
/// that has a Russian counterpart.
/// </summary>
public class RussianPanelsTests
{
    public static TheoryData<string> Panels => new()
    {
        nameof(ShowPanels.ShowPausePanel),
        nameof(ShowPanels.ShowGameOverPanel),
        nameof(ShowPanels.ShowNoMoreRestoresPanel),
        nameof(ShowPanels.ShowVideoSkippedPanel),
        nameof(ShowPanels.ShowNoConnectionPanel),
        nameof(ShowPanels.ShowGemVideoSkipped),
        nameof(ShowPanels.ShowNoAds),
        nameof(ShowPanels.ShowLevel1Stats),
        nameof(ShowPanels.ShowLevel2Stats),
        nameof(ShowPanels.ShowLevel3Stats),
        nameof(ShowPanels.ShowLevel1ComplitePanel),
        nameof(ShowPanels.ShowLevel2ComplitePanel),
        nameof(ShowPanels.ShowLevel3ComplitePanel),
        nameof(ShowPanels.ShowLevel4ComplitePanel),
        nameof(ShowPanels.ShowStorePanel),
    };

    /// <summary>The English panel texts that read otherwise in Russian (a text with a count after it is its start).</summary>
    private static HashSet<string> EnglishOnly()
    {
        var english = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in typeof(PanelTexts).GetProperties())
        {
            if (p.PropertyType != typeof(string)) continue;
            var en = (string)p.GetValue(PanelTexts.Variants[0])!;
            var ru = (string)p.GetValue(PanelTexts.Variants[1])!;
            if (en != ru && en.Trim().Length > 2) english.Add(en.Trim());
        }
        return english;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_panel_of_a_run_is_in_russian_on_a_russian_system(string show)
    {
        using var world = TestWorlds.Create();
        world.Platform.SystemLanguage = "Russian";
        StardriftGame.StartRun(world, 2);
        world.Frames(3);
        var panels = world.FindWithTag("UI")!.GetComponent<ShowPanels>()!;
        typeof(ShowPanels).GetMethod(show)!.Invoke(panels, null);
        world.Frames(2);

        var english = EnglishOnly();
        var found = new List<string>();
        int shown = 0;
        foreach (var c in UiSystem.For(world).DrawList)
        {
            if (c.Kind != UiDrawKind.Text || string.IsNullOrWhiteSpace(c.Text)) continue;
            shown++;
            foreach (var e in english)
                if (c.Text.Trim() == e || (e.EndsWith(':') && c.Text.StartsWith(e, StringComparison.Ordinal))) found.Add(c.Text);
        }
        Assert.True(shown > 0, "the panel shows some text");
        Assert.Empty(found);
    }
}
