/*
 * Checks the short messages and the privacy notice that the shell shows in reply to the player, in
 * English and Russian. Title sets up the platform's doubles, starts the title scene and returns
 * the world; Click presses a shown button by its text and runs a frame. Expected words come from
 * PanelTexts for the same world, so the tests hold for whichever language is set. Shown turns the
 * toast into an array that is empty while no toast is up.
 */
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Game.Services;
using Stardrift.Game.Tests.Services;
using Stardrift.Host;
using Stardrift.Host.Platform;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>The shell's answers: the toast after a sign-in, a sign-out or an achievement, and the privacy notice.</summary>
public class ToastTests
{
    /// <summary>
    /// Records the addresses and reports success, so a test can check what would have been opened
    /// without starting a browser.
    /// </summary>
    private sealed class Browser : IWebBrowser
    {
        public List<string> Opened { get; } = new();

        public bool Open(string address)
        {
            Opened.Add(address);
            return true;
        }
    }

    private static World Title(string language, RecordingGameServices services, string? server = null, Browser? browser = null)
    {
        var world = TestWorlds.Create();
        // The platform is filled in before the title starts, so that the start already sees this
        // language, these services and this server. Without a browser argument the platform keeps
        // its own.
        world.Platform.SystemLanguage = language;
        world.Platform.GameServices = services;
        world.Platform.ScoreServerAddress = server;
        if (browser != null) world.Platform.Browser = browser;
        world.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
        StardriftGame.StartAtTitle(world);
        world.Frames(2);
        return world;
    }

    private static void Click(World world, string text)
    {
        // Looks from the button down to its label, and only at active objects. First throws when
        // no shown button has the text, so a missing button fails the test here.
        var button = world.Objects.First(o => o.ActiveInHierarchy && o.GetComponent<Button>() != null
            && o.GetComponentInChildren<Label>()?.Text == text).GetComponent<Button>()!;
        button.Click();
        world.Frames(1);
    }

    /// <summary>
    /// Heading and line are read only while the toast is shown; old text on a hidden toast does not
    /// count.
    /// </summary>
    private static string[] Shown(Toast toast) => toast.IsShown ? [toast.heading!.Text, toast.line!.Text] : [];

    [Theory]
    [InlineData("English", true)]
    [InlineData("English", false)]
    [InlineData("Russian", true)]
    public void Signing_in_and_out_from_the_options_says_what_happened_and_the_word_goes_after_a_few_seconds(string language, bool ok)
    {
        var services = new RecordingGameServices();
        using var world = Title(language, services);
        var t = PanelTexts.For(world);
        var toast = Toast.Of(world)!;
        Click(world, t.Options);

        Click(world, t.SignIn);
        Assert.Empty(Shown(toast)); // nothing is said before the answer comes
        // The recording services hold the sign-in open until this call, which makes the wait for
        // an answer visible to the test.
        services.AnswerSignIns(ok);
        world.Frames(1);
        Assert.Equal([ok ? t.SignedIn : t.SignInFailed, ""], Shown(toast));

        // The sign-out button is pressed after a failed sign-in too, and gives the same message.
        Click(world, t.SignOut);
        Assert.Equal([t.SignedOut, ""], Shown(toast));
        // Converts the toast's seconds to frames at 60 a second, with two more to get past the
        // last one.
        world.Frames((int)(Toast.Shown * 60f) + 2);
        Assert.Empty(Shown(toast));
    }

    [Fact]
    public void An_achievement_that_goes_through_is_announced_once_with_its_name_and_sound()
    {
        var services = new RecordingGameServices { SignedIn = true };
        using var world = Title("Russian", services);
        var t = PanelTexts.For(world);
        var toast = Toast.Of(world)!;
        var clips = world.Get<GameContent>().Clips;

        // The callback runs for an achievement that went through and passes its id to the toast.
        // Hard is entry 2 of the difficulty names, so the line reads as the first achievement's
        // name, a dot and that difficulty.
        AchievementReport.Report(services, 120, DifficultyLevels.Hard, 0, id => toast.Achievement(id));
        world.Frames(1);
        Assert.Equal([t.AchievementUnlocked, t.AchievementNames[0] + " · " + t.DifficultyNames[2]], Shown(toast));
        Assert.Contains(world.Audio.Events, e => e.Clip == clips.Achievement);

        world.Frames((int)(Toast.Shown * 60f) + 2);
        AchievementReport.Report(services, 120, DifficultyLevels.Hard, 0, id => toast.Achievement(id));
        world.Frames(1);
        Assert.Empty(Shown(toast)); // already announced this session

        services.SignedIn = false; // a report that fails unlocks nothing
        // Uses another value and difficulty than the announced report, so the silence comes from
        // the failure and not from the rule that an achievement is announced once.
        AchievementReport.Report(services, 600, DifficultyLevels.Easy, 1, id => toast.Achievement(id));
        world.Frames(1);
        Assert.Empty(Shown(toast));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("https://scores.example.net/")]
    public void The_privacy_entry_shows_the_notice_in_the_game_and_offers_a_page_only_where_a_server_is_set_up(string? server)
    {
        var browser = new Browser();
        using var world = Title("English", new RecordingGameServices(), server, browser);
        var t = PanelTexts.For(world);
        Click(world, t.Privacy);

        var panel = world.FindWithTag("UI")!.FindChild("PrivacyPanel")!;
        Assert.True(panel.ActiveSelf);
        // Opening the notice must not open the browser; only the button inside it does.
        Assert.Empty(browser.Opened);
        var texts = world.Objects.Where(o => o.ActiveInHierarchy && o.GetComponent<Label>() != null)
            .Select(o => o.GetComponent<Label>()!.Text).ToList();
        Assert.Contains(t.PrivacyTitle, texts);
        // The open button has to be present exactly when a server address is set: with null it is
        // missing, with an address it is there.
        Assert.Equal(server != null, texts.Contains(t.PrivacyOpen));
        if (server != null)
        {
            Click(world, t.PrivacyOpen);
            // Comparing the whole list also proves that the page was opened just once.
            Assert.Equal([server], browser.Opened);
        }

        Click(world, t.Back);
        Assert.False(panel.ActiveSelf);
        Assert.True(world.FindWithTag("UI")!.GetComponent<ShowPanels>()!.menuPanels[0].ActiveSelf);
    }
}
