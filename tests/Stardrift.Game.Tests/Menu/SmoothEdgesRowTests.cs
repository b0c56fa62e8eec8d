using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Runs;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>
/// The display page's smooth-edges row shows the player's choice, else the program's default for its renderer, which
/// the program may learn only after the title's panels were built; a press stores the opposite of what is shown.
/// </summary>
public class SmoothEdgesRowTests
{
    public static TheoryData<string, int?, bool, string, int> Cases() => new()
    {
        // language, stored choice (null: none), the program's default, shown, stored after one press
        { "English", null, true, "on", 0 },
        { "English", null, false, "off", 1 },
        { "English", 0, true, "off", 1 },
        { "English", 1, false, "on", 0 },
        { "Russian", null, false, "выкл", 1 },
        { "Russian", 1, false, "вкл", 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_row_shows_the_choice_or_the_default_learned_after_the_panels_were_built(string language, int? stored, bool byDefault, string shown, int afterPress)
    {
        using var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        if (stored is int s) world.Storage.SetInt(DisplaySettings.Multisampling, s);
        // The panels are built while the window opens, before its renderer is known.
        world.Platform.MultisamplingByDefault = !byDefault;
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        world.Platform.MultisamplingByDefault = byDefault;

        var t = PanelTexts.For(world);
        var driver = new PlayerDriver(world, 60);
        Assert.True(driver.Until(() => driver.Pressable(t.Options) != null, 3f), "the menu is up");
        driver.Press(t.Options);
        driver.Press(t.DisplayPage);
        var (value, button) = OptionsKeptTests.DisplayRow(world, t.DisplayCaptions[9]);
        Assert.Equal(shown, value.Text);
        Assert.Contains(world.Objects, o => o.ActiveInHierarchy && o.GetComponent<Label>()?.Text == t.NextStartNote);

        driver.Tap(button.GetComponent<UiRect>()!.ScreenRect.Center);
        Assert.Equal(afterPress, world.Storage.GetInt(DisplaySettings.Multisampling, -1));
        Assert.Equal(t.OnOff[afterPress], value.Text);
    }
}
