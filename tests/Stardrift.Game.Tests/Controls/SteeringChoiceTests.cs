using Stardrift.Game.Player;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Tests.Runs;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Controls;

/// <summary>
/// The steering scheme a player chooses is theirs: kept in the store, used by every run after it, and named by every
/// steering caption, in the options and on the pause panel, in both languages.
/// </summary>
public sealed class SteeringChoiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stardrift-steering").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private World Launch(string language)
    {
        var world = StardriftGame.CreateWorld(new WorldOptions { Seed = 3, DataDirectory = _dir, ThrowOnBehaviourError = true }, TestWorlds.Content);
        world.Platform.SystemLanguage = language;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        return world;
    }

    private static PanelTexts Texts(string language) => PanelTexts.Variants[language == "Russian" ? 1 : 0];

    private static string Caption(PanelTexts t, int scheme) => scheme switch
    {
        1 => t.SteeringJoystick,
        2 => t.SteeringPad,
        _ => t.SteeringPointer,
    };

    private static string Button(PanelTexts t, int scheme) => scheme switch
    {
        1 => t.Joystick,
        2 => t.Pad,
        _ => t.Touch,
    };

    /// <summary>The steering captions a player can see now.</summary>
    private static List<string> ShownCaptions(World world, PanelTexts t)
    {
        var shown = new List<string>();
        string[] all = [t.SteeringPointer, t.SteeringJoystick, t.SteeringPad];
        foreach (var o in world.Objects)
        {
            var label = o.GetComponent<Label>();
            if (label != null && o.ActiveInHierarchy && Array.IndexOf(all, label.Text) >= 0) shown.Add(label.Text);
        }
        return shown;
    }

    private static void OpenOptions(PlayerDriver driver, PanelTexts t)
    {
        Assert.True(driver.Until(() => driver.Pressable(t.Options) != null, 3f), "the menu is up");
        driver.Press(t.Options);
        driver.Frames(2);
    }

    private static void LeaveOptions(PlayerDriver driver, PanelTexts t)
    {
        driver.Press(t.Back);
        driver.Frames(2);
    }

    public static TheoryData<string, int, int> Choices => new()
    {
        // language, chosen in the options, then chosen on the pause panel
        { "English", 2, 1 },
        { "English", 1, 0 },
        { "English", 0, 2 },
        { "Russian", 2, 0 },
        { "Russian", 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_steering_choice_is_kept_applied_to_every_run_and_named_by_every_caption(string language, int inOptions, int onPause)
    {
        var t = Texts(language);
        using (var world = Launch(language))
        {
            var driver = new PlayerDriver(world, 60);
            OpenOptions(driver, t);
            driver.Press(Button(t, inOptions));
            driver.Frames(1);
            Assert.Equal([Caption(t, inOptions)], ShownCaptions(world, t));
        }

        // The game is started again over the same files: the choice is still the player's and the run uses it.
        using (var world = Launch(language))
        {
            var driver = new PlayerDriver(world, 60);
            OpenOptions(driver, t);
            Assert.Equal([Caption(t, inOptions)], ShownCaptions(world, t));
            LeaveOptions(driver, t);
            driver.Press(t.Play);
            Assert.True(driver.Until(() => world.Scenes.ActiveSceneName == "main", 3f), "the first sector starts");
            driver.Seconds(1f);
            var ship = world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
            Assert.Equal(inOptions, ship.ctrls);
            Assert.True(ship.Controls[inOptions].ActiveSelf, "the chosen scheme's control is on screen");

            driver.PressKey(Key.Escape);
            Assert.True(driver.Until(() => driver.Pressable(t.Resume) != null, 1f), "the pause panel is up");
            Assert.Equal([Caption(t, inOptions)], ShownCaptions(world, t));
            driver.Press(Button(t, onPause));
            driver.Frames(1);
            Assert.Equal(onPause, ship.ctrls);
            Assert.Equal([Caption(t, onPause)], ShownCaptions(world, t));

            // Shown again later, the pause panel still names what the ship uses.
            driver.Press(t.Resume);
            driver.Seconds(0.5f);
            Assert.True(ship.Controls[onPause].ActiveSelf, "the scheme chosen on the pause panel steers");
            driver.PressKey(Key.Escape);
            Assert.True(driver.Until(() => driver.Pressable(t.Resume) != null, 1f), "the pause panel is up again");
            Assert.Equal([Caption(t, onPause)], ShownCaptions(world, t));
        }

        // A choice on the pause panel is the player's too: the next launch's options and run show and use it.
        using (var world = Launch(language))
        {
            var driver = new PlayerDriver(world, 60);
            OpenOptions(driver, t);
            Assert.Equal([Caption(t, onPause)], ShownCaptions(world, t));
            LeaveOptions(driver, t);
            driver.Press(t.Play);
            Assert.True(driver.Until(() => world.Scenes.ActiveSceneName == "main", 3f), "the first sector starts");
            driver.Frames(2);
            Assert.Equal(onPause, world.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!.ctrls);
        }
    }
}
