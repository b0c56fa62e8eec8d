/*
 * Brings up each screen of the game in a test world, fills it with the widest texts it can hold
 * and measures what is drawn. Check does the measuring: it takes the text entries of the UI's draw
 * list and adds a message to a shared misfits list for each line or block that exceeds its box.
 * The helpers EachPanel, ScoreServerNotes and ControlsNotes put panels into the state to be
 * measured and call Check after a frame has passed. Each test asserts only at its end that the
 * list is empty, so one run reports all misfits of its case.
 */
using Stardrift.Game.AsteroidField;
using Stardrift.Game.Controls;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>
/// Every text the player can see, in English and in Russian, measured with the window's own font metrics against
/// the box it is laid out in: no line runs out of its box, and no box holds more lines than fit its height.
/// </summary>
public class LabelFitTests
{
    /// <summary>A line may reach this far past its box before it counts as not fitting (rounding of the font loader).</summary>
    private const float Slack = 2f;

    /// <summary>
    /// Pairs ten screens with two languages, 20 cases in all. Each name has to match a case label
    /// in Every_text_fits_its_box, since a name without one would measure nothing.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "English", "Russian" })
            foreach (var screen in new[] { "title panels", "level panels and HUD", "sector cards", "rock field", "finale", "toasts", "controls notes", "replays list", "score server notes", "rewarded video" })
                data.Add(screen, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_fits_its_box(string screen, string language)
    {
        using var world = TestWorlds.Create();
        // The language is set before any scene is built, so the screens come up in it from the
        // start.
        world.Platform.SystemLanguage = language;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        var misfits = new List<string>();
        switch (screen)
        {
            case "title panels":
                StardriftGame.StartAtTitle(world);
                world.Frames(2);
                EachPanel(world, misfits);
                break;
            case "level panels and HUD":
                StardriftGame.StartRun(world, 1);
                world.Frames(2);
                Check(world, "HUD", misfits);
                EachPanel(world, misfits);
                break;
            case "sector cards":
                for (int level = 1; level <= 4; level++)
                {
                    // Only the first sector starts a run; the others load into that same run, as
                    // in play.
                    if (level == 1) StardriftGame.StartRun(world, 1);
                    else world.Scenes.Load(level);
                    world.Frames(60); // the card at full strength
                    Check(world, "sector " + level, misfits);
                }
                break;
            case "rock field":
                world.Scenes.Load(AsteroidFieldScene.BuildIndex);
                world.Frames(2);
                Check(world, "rock field", misfits);
                // The pause screen is measured separately, after a frame in which it can appear.
                FieldPause.Of(world)!.DoPause();
                world.Frames(1);
                Check(world, "rock field pause", misfits);
                break;
            case "finale":
                StardriftGame.StartRun(world, 4);
                world.Frames(1);
                world.Scenes.Load(StardriftGame.FinaleScene);
                world.Frames(2);
                Check(world, "finale", misfits);
                break;
            case "replays list":
                // The widest rows: hard, a score near a million, every level, and a long unreadable file name.
                world.Register<Game.Replays.ISavedReplays>(new Replays.FakeSavedReplays(
                    Replays.FakeSavedReplays.Run("a", 1_798_045_800, 3, 999_999, 4),
                    Replays.FakeSavedReplays.Run("b", 1_798_045_800, 2, 999_999, 4),
                    new Game.Replays.SavedReplay("run-20261223-183000-000-d3-999999.sdreplay", null)));
                StardriftGame.StartAtTitle(world);
                world.Frames(2);
                // Both languages' menus are hidden and only the replays panel of the chosen
                // language is shown; its name ends in 1 for Russian and 0 for English.
                world.FindWithTag("UI")!.FindChild("Menu0")!.SetActive(false);
                world.FindWithTag("UI")!.FindChild("Menu1")!.SetActive(false);
                world.FindWithTag("UI")!.FindChild(ReplaysPanel.Name + (language == "Russian" ? "1" : "0"))!.SetActive(true);
                world.Frames(1);
                Check(world, "replays list", misfits);
                break;
            case "rewarded video":
                StardriftGame.StartRun(world, 1);
                world.Frames(2);
                world.Platform.Videos.Show(null, new Host.Platform.VideoOptions());
                world.Frames(1);
                Check(world, "video before it may be skipped", misfits);
                // 150 frames are 2.5 s, after which the video offers its skip text and so draws
                // something different.
                world.Frames(150);
                Check(world, "video that may be skipped", misfits);
                break;
            case "toasts":
                StardriftGame.StartAtTitle(world);
                world.Frames(2);
                var toast = Toast.Of(world)!;
                var t = PanelTexts.For(world);
                // Each toast gets its own frame and check, as the next Show would otherwise take
                // its place unmeasured.
                foreach (var id in new[] { Stardrift.Game.Services.Leaderboard.achievement_500_small_asteroids_medium, Stardrift.Game.Services.Leaderboard.achievement_first_level_easy })
                {
                    toast.Show(t.AchievementUnlocked, Toast.AchievementTitle(t, id));
                    world.Frames(1);
                    Check(world, "toast", misfits);
                }
                foreach (var line in new[] { t.SignedIn, t.SignInFailed, t.SignedOut })
                {
                    // These toasts have a single line, so the second text is empty.
                    toast.Show(line, "");
                    world.Frames(1);
                    Check(world, "toast", misfits);
                }
                break;
            case "controls notes":
                StardriftGame.StartAtTitle(world);
                world.Frames(2);
                ControlsNotes(world, misfits);
                break;
            case "score server notes":
                StardriftGame.StartAtTitle(world);
                world.Frames(2);
                ScoreServerNotes(world, misfits);
                break;
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    public static TheoryData<string, int, int> LanguagesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        // Two languages and five window sizes, upright and wide, make ten cases.
        foreach (var language in new[] { "English", "Russian" })
            foreach (var (w, h) in new[] { (720, 1280), (540, 960), (1280, 720), (1280, 800), (1920, 1080) })
                data.Add(language, w, h);
        return data;
    }

    /// <summary>
    /// Every row of the board and award screens, filled as wide as the services fill them (long pilot names, the
    /// largest ranks and scores, runs being verified, waiting, refused with a reason, a slowed run's mark, every award
    /// unlocked and locked), fits its box in both languages and at each window size, where small text is enlarged.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguagesAndWindows))]
    public void Every_board_and_award_row_fits_its_box(string language, int width, int height)
    {
        using var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        // The size is set before the title is built, so that the first layout already uses it.
        world.Platform.ScreenWidth = width;
        world.Platform.ScreenHeight = height;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        var texts = Stardrift.Game.Services.ServicesTexts.For(language);
        // The name follows the language so that Cyrillic letters, whose widths differ from Latin
        // ones, are measured too.
        var services = new Services.ProfileGameServices
        {
            Texts = texts, Widest = true, Verifying = 9_999_999,
            PlayerName = language == "Russian" ? "Константин Белов" : "Konstantin Weber",
        };
        world.Platform.GameServices = services;
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        var misfits = new List<string>();
        var script = world.FindWithTag("UI")!.GetComponent<Game.Services.LeaderBoardScript>()!;
        var catalogue = Stardrift.Game.Services.GameServicesCatalogue.Stardrift;
        // Seven digits on each board, the same figure as the count of runs being verified.
        foreach (var board in catalogue.Boards) services.Best[board.Id] = 9_999_999;

        script.OnShowLeaderBoard();
        world.Frames(1);
        Check(world, "every board", misfits);
        // Boards are picked by their index in the catalogue, and the board's id names the place in
        // any message.
        for (int i = 0; i < catalogue.Boards.Count; i++)
        {
            Stardrift.Game.Services.ServicesScreenView.Of(world)!.PickBoard(i);
            world.Frames(1);
            Check(world, catalogue.Boards[i].Id, misfits);
        }
        // The locked pass has to come first: Unlocked is only added to, so after the second pass
        // no award would be locked.
        foreach (bool unlocked in new[] { false, true })
        {
            foreach (var a in catalogue.Achievements)
                if (unlocked) services.Unlocked.Add(a.Id);
            script.OnShowAchivements();
            world.Frames(1);
            Check(world, unlocked ? "awards unlocked" : "awards locked", misfits);
        }
        // Both are cleared, so the player is signed out and signing in does not succeed either.
        services.SignInWorks = services.SignedIn = false;
        script.OnShowAchivements();
        world.Frames(1);
        Check(world, "awards not signed in", misfits);
        Assert.True(misfits.Count == 0, string.Join("\n", misfits.Distinct()));
    }

    /// <summary>The options with every sentence the score server's note line can say.</summary>
    private static void ScoreServerNotes(World world, List<string> misfits)
    {
        var ui = world.FindWithTag("UI")!;
        // The other panels are hidden, so what is measured under this name belongs to the options.
        foreach (var c in ui.Children) c.SetActive(false);
        var options = ui.FindChild("Options")!;
        options.SetActive(true);
        var field = options.GetComponentInChildren<TextField>()!.Object;
        // The note is found by position: it must be the sibling directly after the text field.
        // Anything placed between the two in the options would break this lookup.
        var siblings = field.Parent!.Children;
        int at = 0;
        while (siblings[at] != field) at++;
        var note = siblings[at + 1].GetComponent<Label>()!;
        foreach (var line in PanelTexts.For(world).ScoreServerNotes)
        {
            // The sentences are written straight into the label, which spares bringing about each
            // state of the score server.
            note.Text = line;
            world.Frames(1);
            Check(world, "score server note", misfits);
        }
    }

    /// <summary>
    /// The controls page with every sentence its note can say, each with the longest action caption and key name
    /// it can hold, and every row showing the longest key name.
    /// </summary>
    private static void ControlsNotes(World world, List<string> misfits)
    {
        var ui = world.FindWithTag("UI")!;
        foreach (var c in ui.Children) c.SetActive(false);
        var page = ui.FindChild(OptionsPages.ControlsName)!;
        page.SetActive(true);
        // A frame passes first, so that the page's own start-up is done before its labels are
        // overwritten below.
        world.Frames(1);
        var rebind = page.GetComponent<RebindControls>()!;
        var t = ControlTexts.For(world);
        // Chosen by drawn width, not by number of letters: in a proportional font "WWW" can be
        // wider than "iiiii". Size 22 serves only for comparing candidates; Check measures with
        // the size actually drawn.
        string caption = t.ActionCaptions.MaxBy(c => FontMetrics.Regular.Width(c, 22f))!.ToLowerInvariant();
        // Key.Count is left out, being the enum's count and not a key. The predicate must match at
        // least one key, as the result is taken to be non-null.
        string Longest(Func<Key, bool> which) =>
            Enum.GetValues<Key>().Where(k => k != Key.Count && which(k)).Select(t.Name).MaxBy(n => FontMetrics.Bold.Width(n, 22f))!;
        // The widest names are taken separately for keyboard keys, gamepad buttons and keys that
        // cannot be bound, because each sentence or column can hold only its own group.
        string key = Longest(k => InputBindings.CanBind(k) && InputBindings.DeviceOf(k) == InputDevice.Keyboard);
        string pad = Longest(k => InputBindings.CanBind(k) && InputBindings.DeviceOf(k) == InputDevice.Gamepad);
        string refused = Longest(k => !InputBindings.CanBind(k));
        // The order of arguments differs: Bound takes the caption first and Swapped the key first.
        // Mixing them up would measure sentences the player never sees.
        foreach (var line in new[]
                 {
                     t.AlwaysNote, t.Restored, t.Kept, string.Format(System.Globalization.CultureInfo.InvariantCulture, t.Listening, caption),
                     string.Format(System.Globalization.CultureInfo.InvariantCulture, t.Reserved, refused),
                     string.Format(System.Globalization.CultureInfo.InvariantCulture, t.Bound, caption, key),
                     string.Format(System.Globalization.CultureInfo.InvariantCulture, t.Swapped, key, caption),
                 })
        {
            rebind.note!.Text = line;
            // All rows get the widest name at once, so a single frame covers the narrowest row.
            foreach (var label in rebind.keyLabels) label.Text = key;
            foreach (var label in rebind.padLabels) label.Text = pad;
            world.Frames(1);
            Check(world, "controls page", misfits);
        }
    }

    /// <summary>Shows the UI object's panels one at a time, each on its own, and checks what it draws.</summary>
    private static void EachPanel(World world, List<string> misfits)
    {
        var ui = world.FindWithTag("UI")!;
        // ToList is needed here: the query reads ActiveSelf, and if it ran again after the panels
        // were hidden it would find none to restore.
        var shown = ui.Children.Where(c => c.ActiveSelf).ToList();
        foreach (var c in shown) c.SetActive(false);
        // Loops over a copy, so a panel that changes the children while its frame runs does not
        // disturb the loop.
        foreach (var panel in ui.Children.ToList())
        {
            if (panel.Name == "Fade") continue;
            panel.SetActive(true);
            world.Frames(1);
            Check(world, panel.Name, misfits);
            panel.SetActive(false);
        }
        // Puts back the panels that were showing, so the world is left as it was found.
        foreach (var c in shown) c.SetActive(true);
    }

    /// <summary>
    /// Adds to misfits instead of asserting, and works on the draw list, so a text counts only if
    /// it is drawn at the moment of the call. Callers must therefore step a frame after changing a
    /// label.
    /// </summary>
    private static void Check(World world, string where, List<string> misfits)
    {
        var ui = UiSystem.For(world);
        foreach (var c in ui.BuildDrawList())
        {
            if (c.Kind != UiDrawKind.Text) continue;
            // The width rule holds for each line by itself, so a text with breaks is split first.
            var lines = c.Text.Split('\n');
            var metrics = FontMetrics.For(c.Bold);
            foreach (var line in lines)
            {
                float width = metrics.Width(line, c.FontSize);
                // In a box of 100 px, a line of 101.5 px passes and one of 102.5 px is reported.
                if (width > c.Width + Slack) misfits.Add($"{where}: \"{line}\" is {width:0} px wide in a box of {c.Width:0} px");
            }
            // A line takes 1.15 times its font size, so three lines at 20 px need 69 px and pass
            // in a box of 67 px or more. Height is checked only for texts of more than one line.
            float height = lines.Length * c.FontSize * 1.15f;
            if (lines.Length > 1 && height > c.Height + Slack)
                misfits.Add($"{where}: {lines.Length} lines of \"{lines[0]}…\" need {height:0} px in a box of {c.Height:0} px");
        }
    }
}
