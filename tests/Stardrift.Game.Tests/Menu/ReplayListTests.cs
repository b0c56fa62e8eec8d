using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Replays;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Replays;
using Stardrift.Host;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>The replays list of the main menu, fed from saved replays the program lists.</summary>
public class ReplayListTests
{
    // 2026-12-23 17:00 and 18:30 UTC.
    private static readonly SavedReplay Newer = FakeSavedReplays.Run("run-b", 1_798_050_600, 3, 12_345, 2);
    private static readonly SavedReplay Older = FakeSavedReplays.Run("run-a", 1_798_045_200, 1, 870, 0);
    private static readonly SavedReplay Broken = new("run-c.sdr", null);

    private static World Title(string language, FakeSavedReplays? saved)
    {
        var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        if (saved != null) world.Register<ISavedReplays>(saved);
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        return world;
    }

    private static Button Shown(World world, string text) => world.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null
        && o.GetComponentInChildren<Label>()?.Text == text).GetComponent<Button>()!;

    private static void Click(World world, string text)
    {
        Shown(world, text).Click();
        world.Frames(1);
    }

    /// <summary>The texts of the list's rows on show, top to bottom.</summary>
    private static string[] Rows(World world, int language) =>
        world.FindWithTag("UI")!.FindChild(ReplaysPanel.Name + language)!.GetComponent<ReplayList>()!.rows
            .Where(r => r.ActiveInHierarchy).Select(r => r.GetComponentInChildren<Label>()!.Text).ToArray();

    [Theory]
    [InlineData("English", 0, "2026-12-23 18:30\nhard · 12,345 pts · levels 2", "2026-12-23 17:00\neasy · 870 pts · levels 0", "run-c.sdr\ncannot be read")]
    [InlineData("Russian", 1, "2026-12-23 18:30\nвысокая · 12,345 оч. · уровни 2", "2026-12-23 17:00\nлёгкая · 870 оч. · уровни 0", "run-c.sdr\nне читается")]
    public void The_menu_opens_a_list_of_the_saved_replays_in_their_order_with_an_unreadable_file_said_so(string language, int index,
        string first, string second, string third)
    {
        var saved = new FakeSavedReplays(Newer, Older, Broken);
        using var world = Title(language, saved);
        var t = PanelTexts.Variants[index];
        Click(world, t.Replays);
        Assert.Equal([first, second, third], Rows(world, index));
        Assert.False(Shown(world, third).Interactable);
        Assert.Same(Shown(world, first), UiSystem.For(world).Focus.Focused?.Object.GetComponent<Button>());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Pressing_a_row_asks_for_its_replay_and_the_unreadable_one_asks_for_nothing(int row, int expected)
    {
        var saved = new FakeSavedReplays(Newer, Older, Broken);
        using var world = Title("English", saved);
        Click(world, PanelTexts.Variants[0].Replays);
        Shown(world, Rows(world, 0)[2]).Click();
        Click(world, Rows(world, 0)[row]);
        Assert.Equal([new[] { Newer, Older }[expected]], saved.Played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_and_the_back_key_return_to_the_menu_and_the_list_reads_again_next_time(bool byKey)
    {
        var saved = new FakeSavedReplays(Newer);
        using var world = Title("English", saved);
        var t = PanelTexts.Variants[0];
        var ui = world.FindWithTag("UI")!;
        Click(world, t.Replays);
        if (byKey)
        {
            world.Input.FeedKey(Host.Input.Key.Escape, true);
            world.Step();
            world.Input.FeedKey(Host.Input.Key.Escape, false);
            world.Frames(1);
        }
        else Click(world, t.Back);
        Assert.False(ui.FindChild(ReplaysPanel.Name + "0")!.ActiveSelf);
        Assert.True(ui.FindChild("Menu0")!.ActiveSelf);
        Assert.Empty(Rows(world, 0));
    }

    [Fact]
    public void Without_saved_replays_the_list_says_there_are_none_and_more_pages_come_round()
    {
        using (var world = Title("English", null))
        {
            Click(world, PanelTexts.Variants[0].Replays);
            Assert.Empty(Rows(world, 0));
            Assert.Contains(world.Objects, o => o.ActiveInHierarchy && o.GetComponent<Label>()?.Text == PanelTexts.Variants[0].ReplaysEmpty);
        }
        var many = Enumerable.Range(0, ReplaysPanel.RowsShown + 1).Select(i => FakeSavedReplays.Run("r" + i, 1_798_045_800 - i * 60, 2, i, 1)).ToArray();
        using var paged = Title("English", new FakeSavedReplays(many));
        var t = PanelTexts.Variants[0];
        Click(paged, t.Replays);
        Assert.Equal(ReplaysPanel.RowsShown, Rows(paged, 0).Length);
        Click(paged, t.ReplaysMore);
        Assert.Equal([ReplayList.RowText(t, many[^1])], Rows(paged, 0));
        Click(paged, t.ReplaysMore);
        Assert.Equal(ReplayList.RowText(t, many[0]), Rows(paged, 0)[0]);
    }
}
