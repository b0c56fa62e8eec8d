/*
 * Works the game's screens with keys alone and compares what the focus can reach with the controls
 * that are really shown. Open builds a world at the title, puts the menu away and brings up one
 * screen named in the Panels table. Controls collects the usable elements by scanning the world's
 * objects, and the main test then walks the focus by Tab and by arrows and expects both walks to
 * cover that set. A second test holds the table against the children of the UI object, so a new
 * panel with a control has to be listed. The last two tests cover the back keys and the play
 * screen, where nothing may have the focus.
 */
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>Every panel and screen of the game, worked with keys alone: it opens with a sensible element focused, and
/// both Tab and the arrows reach every one of its buttons and sliders.</summary>
public class PanelNavigationTests
{
    /// <summary>
    /// The digit at the end of a panel's name is the index of its language here, so "Menu0" is
    /// checked with En and "Menu1" with Ru.
    /// </summary>
    private static readonly PanelTexts En = PanelTexts.Variants[0];
    private static readonly PanelTexts Ru = PanelTexts.Variants[1];

    /// <summary>Panel (a child of the UI object, or a screen of its own) and the label of the element it opens on.</summary>
    public static TheoryData<string, string> Panels => new()
    {
        { "Menu0", En.Play }, { "Menu1", Ru.Play },
        { "Intro0", En.IntroGo }, { "Intro1", Ru.IntroGo },
        { "Info0", En.Next }, { "Info1", Ru.Next },
        { "InfoTwo0", En.BackToMenu }, { "InfoTwo1", Ru.BackToMenu },
        { "Options", "Music volume" },
        { "PausePanel", "RESUME" },
        { "GameOver0", En.ContinueVideo }, { "GameOver1", Ru.ContinueVideo },
        { "NoMoreRestores", "MAIN MENU" },
        { "Level1Stats0", En.Continue }, { "Level1Stats1", Ru.Continue },
        { "Level2Stats0", En.Continue }, { "Level2Stats1", Ru.Continue },
        { "Level3Stats0", En.Continue }, { "Level3Stats1", Ru.Continue },
        { "Level1Complete0", En.NextLevel }, { "Level1Complete1", Ru.NextLevel },
        { "Level2Complete0", En.NextLevel }, { "Level3Complete0", En.NextLevel },
        { "Store0", En.Buy }, { "Store1", Ru.Buy },
        { "VideoSkipped", En.Ok }, { "NoConnection", En.Ok },
        { "GemVideoSkipped0", En.Ok }, { "GemVideoSkipped1", Ru.Ok },
        { "NoAdsConnection0", En.Ok }, { "NoAdsConnection1", Ru.Ok },
        { "Level4Complete", "FLY HOME" },
        { "PrivacyPanel", En.Back },
        { ReplaysPanel.Name + "0", En.Back }, { ReplaysPanel.Name + "1", Ru.Back },
        { OptionsPages.ControlsName, "W" },
        { OptionsPages.DisplayName, "CHANGE" },
        { Finale, "MAIN MENU" },
        { RockFieldPause, En.Resume },
        { Boards, "High scores: easy" },
        { Board, Stardrift.Game.Services.ServicesTexts.Variants[0].Close },
        { Awards, Stardrift.Game.Services.ServicesTexts.Variants[0].Close },
        { Video, "Skip" },
    };

    /// <summary>
    /// The names in brackets stand for screens that are not opened by switching on a child of the
    /// UI object. Open has a case for each of them and takes any other name as the name of a child.
    /// </summary>
    private const string Finale = "(finale)";
    private const string RockFieldPause = "(rock field pause)";
    private const string Boards = "(every board)";
    private const string Board = "(one board)";
    private const string Awards = "(achievements)";
    private const string Video = "(rewarded video)";

    private static readonly Key[] Arrows = [Key.Up, Key.Down, Key.Left, Key.Right];

    /// <summary>
    /// Returns with the wanted screen shown and the menu away; the caller disposes the world. The
    /// menu must go because Controls scans the whole world and would count its buttons as the
    /// panel's.
    /// </summary>
    private static World Open(string panel)
    {
        var world = TestWorlds.Create();
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(1);
        var ui = world.FindWithTag("UI")!;
        switch (panel)
        {
            case Finale:
                ui.FindChild("Menu0")!.SetActive(false);
                world.Scenes.Load(StardriftGame.FinaleScene);
                break;
            case RockFieldPause:
                ui.FindChild("Menu0")!.SetActive(false);
                world.Scenes.Load(AsteroidFieldScene.BuildIndex);
                // The scene gets two frames to come up before its FieldPause is asked for, since a
                // null there would end the test.
                world.Frames(2);
                Stardrift.Game.AsteroidField.FieldPause.Of(world)!.DoPause();
                break;
            case Boards:
                // The screens open over the menu, which they cover; it is put away, as for the other panels.
                ui.FindChild("Menu0")!.SetActive(false);
                ui.GetComponent<Game.Services.LeaderBoardScript>()!.OnShowLeaderBoard();
                break;
            case Board:
                ui.FindChild("Menu0")!.SetActive(false);
                world.Get<SettingsStore>().SetInt(ProgressKeys.Difficulty, DifficultyLevels.Normal);
                ui.GetComponent<Game.Services.LeaderBoardScript>()!.OnShowCurrentBoard();
                break;
            case Video:
                ui.FindChild("Menu0")!.SetActive(false);
                world.Platform.Videos.Show(null, new Host.Platform.VideoOptions());
                world.Frames(140);   // past the wait before it may be skipped
                break;
            case Awards:
                ui.FindChild("Menu0")!.SetActive(false);
                ui.GetComponent<Game.Services.LeaderBoardScript>()!.OnShowAchivements();
                break;
            default:
                // The order matters for "Menu0", which is first put away and then switched on
                // again; the other way round it would stay hidden.
                ui.FindChild("Menu0")!.SetActive(false);
                ui.FindChild(panel)!.SetActive(true);
                break;
        }
        world.Frames(2);
        return world;
    }

    private static FocusNavigator Focus(World world) => UiSystem.For(world).Focus;

    /// <summary>
    /// Down and up are fed in separate steps, so the same key can be pressed many times in a row
    /// and each press counts as a new one.
    /// </summary>
    private static void Press(World world, Key key)
    {
        world.Input.FeedKey(key, true);
        world.Step();
        world.Input.FeedKey(key, false);
        world.Step();
    }

    /// <summary>The buttons, sliders and text boxes a player could press on the shown screens.</summary>
    private static HashSet<UiElement> Controls(World world)
    {
        // This set is what both walks are measured against. Controls that are hidden, disabled or
        // not interactable are left out, as are buttons and text boxes marked as not navigable,
        // because the focus is not expected to stop on them.
        var set = new HashSet<UiElement>();
        foreach (var o in world.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            if (o.GetComponent<Button>() is { Interactable: true, Navigable: true, IsActiveAndEnabled: true } b) set.Add(b);
            if (o.GetComponent<Slider>() is { Interactable: true, IsActiveAndEnabled: true } s) set.Add(s);
            if (o.GetComponent<TextField>() is { Interactable: true, Navigable: true, IsActiveAndEnabled: true } f) set.Add(f);
        }
        return set;
    }

    /// <summary>
    /// Tries the element's own label, then a child named "Label", then the nearest caption before
    /// it among its siblings, and last the object's name. The options page, for example, opens on a
    /// slider without a text of its own, which is known by the caption "Music volume".
    /// </summary>
    private static string LabelOf(UiElement? e)
    {
        if (e == null) return "(nothing)";
        var own = e.Object.GetComponent<Label>() ?? e.Object.FindChild("Label")?.GetComponent<Label>();
        if (own != null) return own.Text;
        // A slider's or a text box's caption is the line PanelKit puts above it.
        Label? caption = null;
        foreach (var sibling in e.Object.Parent!.Children)
        {
            if (sibling == e.Object) break;
            // A sibling without a label keeps the caption found so far. For caption A, slider,
            // caption B, slider, the second slider therefore gets B.
            caption = sibling.GetComponent<Label>() ?? caption;
        }
        return caption?.Text ?? e.Object.Name;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Each_panel_opens_focused_and_keys_alone_reach_every_control(string panel, string opensOn)
    {
        using var world = Open(panel);
        var focus = Focus(world);
        // Taken once, before any key is pressed, so both walks are compared with the screen as it
        // opened.
        var controls = Controls(world);
        Assert.NotEmpty(controls);
        Assert.Equal(opensOn, LabelOf(focus.Focused));
        // The outline marks the focused element, so there must be exactly one in the draw list.
        Assert.Single(UiSystem.For(world).DrawList, c => c.Kind == UiDrawKind.Outline);

        // Tab goes round every control once and comes back.
        var first = focus.Focused!;
        var byTab = new HashSet<UiElement>();
        // As many presses as there are controls. With three, the focus visits the second, the
        // third and then the first again, so the opening element joins the set on the last press.
        for (int i = 0; i < controls.Count; i++)
        {
            Press(world, Key.Tab);
            byTab.Add(focus.Focused!);
        }
        Assert.Equal(first, focus.Focused);
        Assert.Equal(controls, byTab);

        // The arrows link every control to the opening one: each reached control, pressed in each direction.
        var reached = new HashSet<UiElement> { first };
        // A breadth-first search: each element reached is queued once, and all four arrows are
        // tried from it.
        var queue = new Queue<UiElement>(reached);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            foreach (var key in Arrows)
            {
                // The "or" belongs to the key pattern, so the line reads as a slider with either
                // Left or Right; other elements are tried in all directions.
                if (at is Slider && key is Key.Left or Key.Right) continue; // they move the slider
                // The previous arrow may have moved the focus away, so it is put back before each
                // press.
                Assert.True(focus.Focus(at));
                Press(world, key);
                // Add returns false for an element already reached, which keeps the queue finite.
                if (focus.Focused is { } next && reached.Add(next)) queue.Enqueue(next);
            }
        }
        // Compared as sorted labels, so a failure names the controls that were missed. Lists keep
        // duplicates, so two controls with the same text must both be reached.
        Assert.Equal(controls.Select(LabelOf).Order(), reached.Select(LabelOf).Order());
    }

    [Fact]
    public void Every_panel_of_the_ui_object_with_a_control_is_in_the_walk()
    {
        using var world = Open("Menu0");
        var listed = Panels.Select(row => (string)row[0]).ToHashSet();
        foreach (var panel in world.FindWithTag("UI")!.Children)
        {
            // Panels stay switched on as the loop goes on, so the controls found are narrowed to
            // those under the current panel.
            panel.SetActive(true);
            bool hasControl = Controls(world).Any(c => IsUnder(c.Object, panel));
            if (hasControl) Assert.Contains(panel.Name, listed);
        }
    }

    /// <summary>
    /// The object counts as under itself, so a panel that is itself a control is found too.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void The_back_key_leaves_the_options_and_how_to_play_for_the_menu_and_enter_opens_what_is_focused()
    {
        using var world = Open("Menu0");
        var ui = world.FindWithTag("UI")!;
        ui.FindChild("Menu0")!.SetActive(true);
        world.Frames(1);
        // The menu opens on PLAY, so one step down is OPTIONS.
        Press(world, Key.Down);                   // OPTIONS
        Press(world, Key.Enter);
        Assert.True(ui.FindChild("Options")!.ActiveSelf);
        Press(world, Key.Escape);
        Assert.False(ui.FindChild("Options")!.ActiveSelf);
        Assert.True(ui.FindChild("Menu0")!.ActiveSelf);
        Assert.Equal(En.Options, LabelOf(Focus(world).Focused)); // back on the button that opened the page

        // This step depends on the focus having returned to OPTIONS; from PLAY the same key would
        // only reach OPTIONS again.
        Press(world, Key.Down);                   // HOW TO PLAY
        // The gamepad's south button and, below, the space bar must open the focused element just
        // as Enter did.
        Press(world, Key.PadSouth);
        Assert.True(ui.FindChild("Info0")!.ActiveSelf);
        Press(world, Key.Space);                  // NEXT
        Assert.True(ui.FindChild("InfoTwo0")!.ActiveSelf);
        // The gamepad's east button acts as Escape does, and from the second page it leads
        // straight to the menu, not to the first page.
        Press(world, Key.PadEast);
        Assert.True(ui.FindChild("Menu0")!.ActiveSelf);
    }

    [Fact]
    public void In_play_the_focus_stays_off_the_play_screen_so_space_and_enter_do_not_press_its_pause_button()
    {
        using var world = TestWorlds.Create();
        StardriftGame.StartRun(world, 1);
        world.Frames(5);
        Assert.Null(Focus(world).Focused);
        Press(world, Key.Enter);
        // A time scale still at 1 shows that Enter did not reach the pause button.
        Assert.Equal(1f, world.Clock.TimeScale);
    }
}
