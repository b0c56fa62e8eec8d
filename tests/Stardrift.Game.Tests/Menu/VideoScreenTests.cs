/*
 * Plays a rewarded video after a game over and checks its screen from the first frame to the last.
 * VideoAfterGameOver starts a run, ends it and presses the continue button through PlayerDriver,
 * which then supplies the presses, keys and time. The tests compare two sides, the video in the
 * platform and the screen in the UI, which have to end together. The video lasts five seconds and
 * may be skipped after two.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Tests.Runs;
using Stardrift.Host;
using Stardrift.Host.Input;
using Stardrift.Host.Platform;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>
/// The rewarded video's screen as a player meets it after a game over: over everything, counting down, its Skip
/// pressed through the same pointer path and keys as every panel once the video may be skipped, and gone when the
/// video ends.
/// </summary>
public class VideoScreenTests
{
    private const string ContinueButton = "CONTINUE (WATCH A VIDEO)";

    /// <summary>
    /// The caller must dispose the returned world.
    /// </summary>
    private static (World World, PlayerDriver Driver, VideoScreen Screen, LocalRewardedVideo Video) VideoAfterGameOver(string language = "English")
    {
        var world = TestWorlds.Create();
        world.Platform.SystemLanguage = language;
        StardriftGame.StartRun(world, 1);
        var driver = new PlayerDriver(world, 60);
        driver.Frames(2);
        world.FindWithTag("UI")!.GetComponent<Pause>()!.GameOver();
        // Gives the game-over panel time to come up before its button is pressed.
        driver.Frames(2);
        // The button is found by its text, so the Russian game needs the Russian wording.
        driver.Press(language == "Russian" ? Scenes.Ui.PanelTexts.Variants[1].ContinueVideo : ContinueButton);
        var screen = world.FindWithTag("UI")!.GetComponentInChildren<VideoScreen>()!;
        // The cast holds only while the platform uses the local video; another kind would throw
        // here.
        return (world, driver, screen, (LocalRewardedVideo)world.Platform.Videos);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("escape")]
    [InlineData("pad B")]
    public void Skip_can_be_pressed_by_pointer_or_back_key_only_once_the_video_may_be_skipped_and_the_video_ends_unrewarded(string how)
    {
        var (world, driver, screen, video) = VideoAfterGameOver();
        using var _ = world;
        Assert.True(video.IsShowing);
        Assert.True(screen.IsShown);
        Assert.Equal(("Ends in 5", "Skip in 2"), (screen.countdown!.Text, screen.skipLabel!.Text));
        // Pressable gives null for a button that cannot be reached, which is how the covering
        // screen is noticed.
        Assert.Null(driver.Pressable(ContinueButton));   // the game-over panel lies under the screen

        // Too early: the button cannot be pressed and the back key does nothing.
        Assert.Null(driver.Pressable("Skip in 2"));
        driver.PressKey(how == "pad B" ? Key.PadEast : Key.Escape);
        Assert.True(video.IsShowing);

        // Just past the two seconds, when the label loses its number and becomes pressable.
        driver.Seconds(2.1f);
        Assert.Equal("Skip", screen.skipLabel.Text);
        switch (how)
        {
            case "pointer": driver.Press("Skip"); break;
            case "escape": driver.PressKey(Key.Escape); break;
            default: driver.PressKey(Key.PadEast); break;
        }
        driver.Frames(1);

        Assert.False(video.IsShowing);
        Assert.False(screen.IsShown);
        Assert.True(world.FindWithTag("UI")!.GetComponent<ShowPanels>()!.VideoSkipped!.ActiveSelf, "the video-skipped message");
    }

    [Fact]
    public void Watched_to_the_end_the_screen_counts_down_moves_its_picture_and_goes_with_the_video()
    {
        var (world, driver, screen, video) = VideoAfterGameOver();
        using var _ = world;
        var ship = screen.ship!.Position;
        float bar = screen.bar!.FillAmount;
        driver.Seconds(1.5f);
        Assert.NotEqual(ship, screen.ship.Position);
        Assert.True(screen.bar.FillAmount > bar);
        // 1.5 s of 5 leave 3.5, and the label shows 4: the countdown rounds up.
        Assert.Equal("Ends in 4", screen.countdown!.Text);

        // About 3.5 s remain, so a limit of 5 s is ample; Until reports whether the condition was
        // met in time.
        Assert.True(driver.Until(() => !video.IsShowing, 5f));
        driver.Frames(1);
        Assert.False(screen.IsShown);
        Assert.Equal(1f, world.Clock.TimeScale);   // the run goes on
    }

    [Fact]
    public void A_frame_of_the_video_screen_makes_no_garbage()
    {
        var (world, _, _, _) = VideoAfterGameOver();
        using var w = world;
        // Lets the screen settle first, so that work done once on opening is not counted as
        // garbage per frame.
        world.Frames(10);
        Assert.Equal(0, world.SteadyAllocation(60));
    }

    [Fact]
    public void The_russian_screen_says_everything_in_russian()
    {
        var (world, _, screen, _) = VideoAfterGameOver("Russian");
        using var _ = world;
        Assert.Equal(("Конец через 5", "Пропуск через 2"), (screen.countdown!.Text, screen.skipLabel!.Text));
        // Reads the texts from the draw list and not from known labels, so an English word left
        // anywhere on the screen would be found.
        var texts = UiSystem.For(world).BuildDrawList().Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("Видео с наградой", texts);
        Assert.DoesNotContain(texts, t => t.Contains("Skip", StringComparison.Ordinal) || t.Contains("video", StringComparison.Ordinal));
    }
}
