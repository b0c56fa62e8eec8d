using Stardrift.Game.Menu;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>
/// The language can change while a run is on (the device's setting changes under the game): a panel that comes in
/// both languages, shown after it, is drawn in the new one, although it was drawn in the old one a moment before,
/// and closing it leaves none of its texts on the screen.
/// </summary>
public class LanguageSwitchTests
{
    public static TheoryData<string, string> Switches => new()
    {
        { "English", "Russian" },
        { "Russian", "English" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_panel_shown_again_after_the_language_changed_is_drawn_in_the_new_language(string from, string to)
    {
        using var world = TestWorlds.Create();
        world.Platform.SystemLanguage = from;
        StardriftGame.StartRun(world, 2);
        world.Frames(3);
        var panels = world.FindWithTag("UI")!.GetComponent<ShowPanels>()!;
        var before = Texts(world);

        panels.ShowGameOverPanel();
        world.Frames(2);
        var first = Texts(world).Except(before).ToList();
        panels.HideGameOverPanel();
        world.Frames(2);
        Assert.Equal(before, Texts(world));

        world.Platform.SystemLanguage = to;
        panels.ShowGameOverPanel();
        world.Frames(2);
        var second = Texts(world).Except(before).ToList();

        var was = PanelTexts.Variants[from == "Russian" ? 1 : 0].GameOverTitle;
        var now = PanelTexts.For(world).GameOverTitle;
        Assert.Contains(was, first);
        Assert.Contains(now, second);
        Assert.DoesNotContain(was, second);
    }

    private static List<string> Texts(World world)
    {
        var list = new List<string>();
        foreach (var c in UiSystem.For(world).DrawList)
            if (c.Kind == UiDrawKind.Text && !string.IsNullOrWhiteSpace(c.Text)) list.Add(c.Text);
        return list;
    }
}
