/*
 * Changes options the way a player does and checks that they outlive both the UI object and the
 * world they were set in. Launch builds a world at the title on the test's own data directory. A
 * PlayerDriver then works the pages by their captions, and RunAndReturn plays a moment of a run to
 * get a new UI object. Each test does this in one world, lets its using block end that world, and
 * launches a second on the same directory, so whatever the second one shows has come from storage.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Runs;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>
/// Every option a player sets is kept: a new UI object (after a run, back at the title) and the next launch show the
/// value the player set and play by it.
/// </summary>
public sealed class OptionsKeptTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets an empty
    /// directory and starts from unchanged options.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stardrift-options").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Both launches of a test use the same seed and directory, so the second differs from the
    /// first only by what the first left stored.
    /// </summary>
    private World Launch()
    {
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 5, DataDirectory = _dir, ThrowOnBehaviourError = true }, TestWorlds.Content);
        // Stored before the title is built, because the tests expect the menu, with its OPTIONS
        // button, to come up at once.
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        return world;
    }

    private static PanelTexts T => PanelTexts.Variants[0];

    /// <summary>The value shown on a row of the display page, and its button.</summary>
    internal static (Label Value, SceneObject Button) DisplayRow(World world, string caption)
    {
        // The rows are flat siblings on the card: a caption label, then later its button, which
        // holds the label named "Value". A row is therefore found by order, as the first button
        // after the matching caption.
        var card = world.FindWithTag("UI")!.FindChild(OptionsPages.DisplayName)!.FindChild(OptionsPages.DisplayName + "Card")!;
        bool found = false;
        foreach (var child in card.Children)
        {
            // The continue also passes over the caption itself, so the search for the button
            // starts at the next sibling.
            if (!found) { found = child.GetComponent<Label>()?.Text == caption; continue; }
            if (child.GetComponent<Button>() != null) return (child.FindChild("Value")!.GetComponent<Label>()!, child);
        }
        throw new InvalidOperationException($"no row \"{caption}\" on the display page");
    }

    private static void OpenDisplayPage(PlayerDriver driver)
    {
        // After a return from a run the menu may need some frames to appear, so the button is
        // awaited before it is pressed.
        Assert.True(driver.Until(() => driver.Pressable(T.Options) != null, 3f), "the menu is up");
        driver.Press(T.Options);
        driver.Press(T.DisplayPage);
    }

    /// <summary>Back from the display page through the options to the menu.</summary>
    private static void CloseDisplayPage(PlayerDriver driver)
    {
        // One press leads to the options and the second to the menu; RunAndReturn needs the menu,
        // as it starts by pressing PLAY.
        driver.Press(T.Back);
        driver.Press(T.Back);
    }

    /// <summary>Plays a moment of the first sector and goes back to the title, which builds a new UI object.</summary>
    private static void RunAndReturn(PlayerDriver driver)
    {
        // Kept so that the UI object built on the way back can be told from this one.
        var before = driver.World.FindWithTag("UI");
        driver.Press(T.Play);
        Assert.True(driver.Until(() => driver.World.Scenes.ActiveSceneName == "main", 3f), "the first sector starts");
        driver.Seconds(1f);
        driver.World.FindWithTag("UI")!.GetComponent<Pause>()!.BackToMenuButtonClicked();
        // The way back shows the run's board over the menu; it is closed first.
        string close = Stardrift.Game.Services.ServicesTexts.Variants[0].Close;
        Assert.True(driver.Until(() => driver.World.FindWithTag("UI") != before && driver.Pressable(close) != null, 5f), "the run's board");
        driver.Press(close);
        Assert.True(driver.Until(() => driver.Pressable(T.Options) != null, 5f), "back at the title with a new UI object");
    }

    /// <summary>
    /// Every caption gets a case with one press, and two rows get a further case with more presses.
    /// A caption added to the page is covered without a change here.
    /// </summary>
    public static TheoryData<int, int> Rows()
    {
        var rows = new TheoryData<int, int>();
        // caption index on the display page, presses of its button
        for (int i = 0; i < T.DisplayCaptions.Length; i++) rows.Add(i, 1);
        rows.Add(0, 2);   // the frame cap's second step
        rows.Add(8, 3);   // 70 % game speed
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_display_option_shows_its_set_value_in_a_new_ui_object_and_after_a_restart(int row, int presses)
    {
        string caption = T.DisplayCaptions[row];
        // Carried from the first world to the second: the text the row showed after the presses,
        // and below it a copy of the whole storage.
        string set;
        List<Host.Storage.StoredValue> stored = [];
        using (var world = Launch())
        {
            var driver = new PlayerDriver(world, 60);
            OpenDisplayPage(driver);
            string before = DisplayRow(world, caption).Value.Text;
            // The button is looked up again before each tap, so the tap lands where the row is at
            // that moment.
            for (int i = 0; i < presses; i++)
                driver.Tap(DisplayRow(world, caption).Button.GetComponent<UiRect>()!.ScreenRect.Center);
            set = DisplayRow(world, caption).Value.Text;
            // Without this a button that does nothing would pass, since the later checks only ask
            // for the same text again.
            Assert.NotEqual(before, set);
            CloseDisplayPage(driver);

            RunAndReturn(driver);
            OpenDisplayPage(driver);
            Assert.Equal(set, DisplayRow(world, caption).Value.Text);
            // Copied while the first world still exists; the second launch is compared with it.
            world.Storage.CopyTo(stored);
        }

        using (var world = Launch())
        {
            var driver = new PlayerDriver(world, 60);
            OpenDisplayPage(driver);
            Assert.Equal(set, DisplayRow(world, caption).Value.Text);
            var now = new List<Host.Storage.StoredValue>();
            world.Storage.CopyTo(now);
            // The check goes one way: each value of the first launch must still be there
            // unchanged, while the second may have added others.
            foreach (var value in stored)
                Assert.Contains(value, now);
            // What the page shows is what the game plays by.
            if (row == 8) Assert.Equal(presses == 3 ? 0.7f : 0.9f, world.Clock.Speed, 3);
            // Rows 3, 4 and 5 come with a single press only, so one step from the default must
            // give the text scale at index 2, the flash off, or the shake off.
            if (row == 3) Assert.Equal(AccessSettings.TextScales[2], UiSystem.For(world).TextScale);
            if (row == 4) Assert.False(Game.Gameplay.ScreenEventOptions.For(world).Flash);
            if (row == 5) Assert.False(Game.Gameplay.ScreenEventOptions.For(world).Shake);
        }
    }

    [Fact]
    public void The_difficulty_and_a_rebound_key_are_shown_as_set_in_a_new_ui_object_and_after_a_restart()
    {
        // The slider is known only by its place, the third in the options page, so a slider added
        // before it shifts the index. Inactive objects are included because the value is also read
        // while the page is closed.
        Slider DifficultySlider(World world)
        {
            var sliders = new List<Slider>();
            world.FindWithTag("UI")!.FindChild("Options")!.GetComponentsInChildren(sliders, includeInactive: true);
            return sliders[2];
        }
        string KeyOf(World world, int action) =>
            world.FindWithTag("UI")!.FindChild(OptionsPages.ControlsName)!.GetComponentInChildren<Game.Controls.RebindControls>(includeInactive: true)!
                .keyLabels[action].Text;

        // IndexOf gives -1 if no action has this caption, and the first use of the index then
        // throws.
        int weaponSwitch = Array.IndexOf(Game.Controls.ControlTexts.Variants[0].ActionCaptions, "Switch weapon");
        using (var world = Launch())
        {
            var driver = new PlayerDriver(world, 60);
            driver.Press(T.Options);
            DifficultySlider(world).Value = DifficultyLevels.Hard;
            driver.Frames(1);
            Assert.Contains(world.Objects, o => o.ActiveInHierarchy && o.GetComponent<Label>()?.Text == T.DifficultyCaptions[2]);
            driver.Press(T.ControlsPage);
            // The label sits inside the key's button, and the button is what has to be tapped; the
            // next key pressed becomes the binding.
            var button = world.FindWithTag("UI")!.FindChild(OptionsPages.ControlsName)!.GetComponentInChildren<Game.Controls.RebindControls>(includeInactive: true)!
                .keyLabels[weaponSwitch].Object.Parent!;
            driver.Tap(button.GetComponent<UiRect>()!.ScreenRect.Center);
            driver.PressKey(Key.Q);
            Assert.Equal("Q", KeyOf(world, weaponSwitch));
            driver.Press(T.Back);
            driver.Press(T.Back);
            RunAndReturn(driver);
            // Read before the options are opened again, so the new UI object must have taken the
            // value over when it was built.
            Assert.Equal(DifficultyLevels.Hard, DifficultySlider(world).Value);
            driver.Press(T.Options);
            driver.Press(T.ControlsPage);
            Assert.Equal("Q", KeyOf(world, weaponSwitch));
        }

        using (var world = Launch())
        {
            var driver = new PlayerDriver(world, 60);
            // Checked in the store before any page is opened, which tells a value that was not
            // saved from one that is only shown wrongly.
            Assert.Equal(DifficultyLevels.Hard, world.Get<SettingsStore>().GetInt(ProgressKeys.Difficulty));
            driver.Press(T.Options);
            driver.Frames(1);
            Assert.Equal(DifficultyLevels.Hard, DifficultySlider(world).Value);
            Assert.Contains(world.Objects, o => o.ActiveInHierarchy && o.GetComponent<Label>()?.Text == T.DifficultyCaptions[2]);
            driver.Press(T.ControlsPage);
            Assert.Equal("Q", KeyOf(world, weaponSwitch));
        }
    }
}
