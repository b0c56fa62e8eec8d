/*
 * Checks what a rewarded video does to the game when it is watched, skipped or cannot be shown.
 * The continue and gem tests go through Run, which starts level 1, silences the spawner and offers
 * the steps they share: lose the ship, click a button by its label, play the video to an ending. A
 * test must choose Offline or Available before the click, because the click is what requests the
 * video. Frames are stepped by hand, so a video's length is counted in frames even while game time
 * stands still. The stand-alone button is tested in a bare world without a run.
 */
using System.Numerics;
using Stardrift.Game.Flow;
using Stardrift.Game.Gameplay;
using Stardrift.Game.Menu;
using Stardrift.Game.Player;
using Stardrift.Game.Scenes.Ui;
using Stardrift.Host;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Flow;

/// <summary>
/// The continue and gem videos on the game's own UI object, played by the world's video stand-in: the game is frozen
/// at a time scale of 0 while the videos play.
/// </summary>
public class RewardedVideoTests
{
    private const int FramesPerSecond = 60;
    private const string ContinueButton = "CONTINUE (WATCH A VIDEO)";

    /// <summary>A run at level 1 with nothing coming down the screen, started as the menu would.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The language has to be set before the run starts, since the tests expect the panels and
        /// labels of that language from the first frame on.
        /// </summary>
        public Run(string language = "English")
        {
            World = TestWorlds.Create();
            World.Platform.SystemLanguage = language;
            StardriftGame.StartRun(World, 1);
            World.Frames(1);
            // The spawner is emptied once the first frame has run, and a second frame follows with
            // nothing to spawn, so no hazard or boss can touch the ship or the score during a
            // test.
            Spawner.hazards = [];
            Spawner.Boss = null;
            World.Frames(1);
        }

        public World World { get; }
        /// <summary>
        /// This and the lookups below search the world again at each access, so they follow the
        /// current object instead of holding on to one that was replaced. A missing tag shows up as
        /// a null reference at the point of use.
        /// </summary>
        public SceneObject Ui => World.FindWithTag("UI")!;
        public Pause Pause => Ui.GetComponent<Pause>()!;
        public ShowPanels Panels => Ui.GetComponent<ShowPanels>()!;
        public Done_GameController Spawner => World.FindWithTag("GameController")!.GetComponent<Done_GameController>()!;
        public Done_PlayerController Ship => World.FindWithTag("Player")!.GetComponent<Done_PlayerController>()!;
        public LocalRewardedVideo Video => (LocalRewardedVideo)World.Platform.Videos;

        public void Frames(int count) => World.Frames(count);

        /// <summary>The ship is lost with this score and the game freezes on the game-over panel.</summary>
        public void LoseShip(int score)
        {
            // Sets the state of a lost ship by hand instead of through a collision: both score
            // fields agree, realTrig is 0 and the ship's object is hidden. A watched continue is
            // later expected to turn exactly these values round.
            Spawner.score = Spawner.score1 = score;
            Ship.realTrig = 0;
            Ship.PlayerShip?.SetActive(false);
            Pause.GameOver();
            Frames(1);
        }

        /// <summary>Plays the video that was started to the given end: "watched", "skipped", or "offline" (failed at once).</summary>
        public void Play(string ending)
        {
            switch (ending)
            {
                case "watched":
                    // 301 frames: five seconds at 60 frames a second, and one more so that the end
                    // of the video has been handled.
                    Frames(5 * FramesPerSecond + 1);
                    break;
                case "skipped":
                    // Three seconds in, 180 frames, the video is still running, so Skip must
                    // report true. The extra frame lets the game react to it.
                    Frames(3 * FramesPerSecond);
                    Assert.True(Video.Skip());
                    Frames(1);
                    break;
                // Any other word counts as a video that failed at once, so one frame is enough and
                // nothing is skipped.
                default:
                    Frames(1);
                    break;
            }
            Assert.False(Video.IsShowing);
        }

        /// <summary>Clicks the shown button whose label begins with <paramref name="text"/>.</summary>
        public void Click(string text)
        {
            // The first match in world order wins. The method returns straight after the click, so
            // the object list is not walked further once the click may have changed it.
            foreach (var o in World.Objects)
            {
                var label = o.GetComponent<Label>();
                // Panels of both languages and several OK buttons exist side by side; requiring
                // the label to be active in the hierarchy picks the one on screen. The match is by
                // prefix because some labels carry more text after the caption.
                if (label == null || !label.Text.StartsWith(text, StringComparison.Ordinal) || !o.ActiveInHierarchy) continue;
                // The label must be a direct child of its button. A matching text that sits
                // anywhere else is passed over and the search goes on.
                var button = o.Parent?.GetComponent<Button>();
                if (button == null) continue;
                button.Click();
                return;
            }
            throw new InvalidOperationException($"no shown button reads {text}");
        }

        public void Dispose() => World.Dispose();
    }

    // ---- the continue ----

    [Theory]
    // how the video ends, continues before the press, the message shown ("" for none), the panel its OK brings back
    [InlineData("watched", 5, "", "")]
    [InlineData("skipped", 5, "VideoSkipped", "GameOver")]
    [InlineData("offline", 5, "NoConnection", "GameOver")]
    [InlineData("skipped", 1, "VideoSkipped", "NoMoreRestores")]
    [InlineData("offline", 1, "NoConnection", "NoMoreRestores")]
    public void A_continue_video_spends_a_continue_and_only_watched_to_the_end_brings_the_ship_back(
        string ending, int restores, string message, string afterOk)
    {
        using var run = new Run();
        run.Pause.Restores = restores;
        run.LoseShip(1000);
        run.Video.Offline = ending == "offline";
        // Read after the ship is lost and the game is frozen, so any later difference means that
        // game time has moved.
        float frozenAt = run.World.Clock.Time;

        run.Click(ContinueButton);
        // The continue is spent by the press itself, before the outcome is known. The same check
        // after the video shows that a skipped or failed one neither gives it back nor takes a
        // second.
        Assert.Equal(restores - 1, run.Pause.Restores);
        run.Play(ending);

        var gameOver = run.Panels.GameOverPanels[0];
        var panels = new Dictionary<string, SceneObject>
        {
            ["VideoSkipped"] = run.Panels.VideoSkipped!,
            ["NoConnection"] = run.Panels.NoConnection!,
        };
        // An empty message matches neither name, so after a watched video both panels must be
        // hidden.
        foreach (var (name, panel) in panels) Assert.Equal(name == message, panel.ActiveSelf);
        Assert.Equal(restores - 1, run.Pause.Restores);
        Assert.Equal(1, run.Video.ShowRequests);
        if (ending == "watched")
        {
            Assert.Equal(GameConfiguration.RewardedVideoZoneId, run.Video.Placement);
            Assert.False(gameOver.ActiveSelf);
            Assert.False(run.Pause.isPaused);
            Assert.Equal(1f, run.World.Clock.TimeScale);
            Assert.Equal(3, run.Ship.realTrig);
            Assert.True(run.Ship.PlayerShip!.ActiveSelf);
            // The comeback costs 200 of the 1000 points, whereas a skipped or failed video leaves
            // the score untouched.
            Assert.Equal(800, run.Spawner.score);
            run.Frames(5);
            Assert.True(run.World.Clock.Time > frozenAt, "the game runs again");
            return;
        }

        // Behind the message the run stays lost and frozen on the game-over panel.
        Assert.True(gameOver.ActiveSelf);
        Assert.True(run.Pause.isPaused);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.Equal(frozenAt, run.World.Clock.Time);
        Assert.Equal(0, run.Ship.realTrig);
        Assert.Equal(1000, run.Spawner.score);

        run.Click("OK");
        Assert.False(panels[message].ActiveSelf);
        // The continues left decide which panel follows: from 5 the press leaves 4 and OK returns
        // to the game-over panel, from 1 it leaves 0 and OK leads to the panel without a continue.
        Assert.Equal(afterOk == "GameOver", gameOver.ActiveSelf);
        Assert.Equal(afterOk == "NoMoreRestores", run.Panels.NoMoreRestores!.ActiveSelf);
        Assert.Equal(0f, run.World.Clock.TimeScale);
    }

    [Theory]
    [InlineData("skipped", "English")]
    [InlineData("offline", "English")]
    [InlineData("skipped", "Russian")]
    [InlineData("offline", "Russian")]
    public void The_message_over_a_continue_video_that_did_not_play_out_is_in_the_system_language(string ending, string language)
    {
        // Index 0 is English and 1 is Russian, for the texts here as well as for the game-over
        // panels below.
        var t = PanelTexts.Variants[language == "Russian" ? 1 : 0];
        using var run = new Run(language);
        run.LoseShip(1000);
        run.Video.Offline = ending == "offline";

        run.Click(t.ContinueVideo);
        run.Play(ending);

        var panel = ending == "skipped" ? run.Panels.VideoSkipped! : run.Panels.NoConnection!;
        var labels = new List<Label>();
        panel.GetComponentsInChildren(labels);
        var shown = labels.Select(l => l.Text).ToList();
        // The whole list is compared, so the title, the text and the button must come in this
        // order with no further label on the panel.
        if (ending == "skipped") Assert.Equal([t.VideoSkippedTitle, t.ContinueSkippedText, t.Ok], shown);
        else Assert.Equal([t.NoConnectionTitle, t.NoConnectionText, t.Ok], shown);
        run.Click(t.Ok);
        Assert.False(panel.ActiveSelf);
        Assert.True(run.Panels.GameOverPanels[language == "Russian" ? 1 : 0].ActiveSelf);
    }

    [Fact]
    public void With_one_continue_left_a_press_without_a_video_ready_spends_it_silently_and_the_next_game_over_offers_none()
    {
        using var run = new Run();
        // Starting the run has already asked once whether a video is ready, before any button is
        // pressed.
        Assert.Equal(1, run.Video.ReadyQuestions);
        Assert.Equal(GameConfiguration.RewardedVideoZoneId, run.Video.LastAskedPlacement);
        run.Pause.Restores = 1;
        run.LoseShip(1000);
        // Withdrawn only after that first question, so the press is what meets the missing video.
        // Unlike Offline, this leads to no show request and no message.
        run.Video.Available = false;

        run.Click(ContinueButton);
        // 360 frames are longer than a full video takes, so one that started late or a delayed
        // message would be noticed.
        run.Frames(6 * FramesPerSecond);

        Assert.Equal(0, run.Pause.Restores);
        Assert.Equal(0, run.Video.ShowRequests);
        Assert.True(run.Panels.GameOverPanels[0].ActiveSelf);
        Assert.False(run.Panels.VideoSkipped!.ActiveSelf);
        Assert.False(run.Panels.NoConnection!.ActiveSelf);
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.Equal(1000, run.Spawner.score);

        // The panel is closed and the game over raised again by hand, because without a video the
        // run never resumed. With 0 continues it now has to choose the other panel.
        run.Panels.HideGameOverPanel();
        run.Pause.GameOver();
        Assert.True(run.Panels.NoMoreRestores!.ActiveSelf);
        Assert.False(run.Panels.GameOverPanels[0].ActiveSelf);
    }

    // ---- the gem video ----

    [Theory]
    // how the video ends, system language, placement set in the scene, the panel shown, the log line
    [InlineData("watched", "English", "zone-a", "store", "Video completed. User rewarded  credits.")]
    [InlineData("watched", "Russian", "", "store", "Video completed. User rewarded  credits.")]
    [InlineData("skipped", "English", "", "skipped", "Video was skipped.")]
    [InlineData("skipped", "Russian", "zone-a", "skipped", "Video was skipped.")]
    [InlineData("offline", "English", "zone-a", "no ads", "Video failed to show.")]
    [InlineData("offline", "Russian", "", "no ads", "Video failed to show.")]
    public void A_gem_video_pays_the_ships_video_reward_only_when_watched_to_the_end(
        string ending, string language, string zoneId, string shown, string logLine)
    {
        using var run = new Run(language);
        int variant = language == "Russian" ? 1 : 0;
        var texts = Stardrift.Game.Scenes.Ui.PanelTexts.Variants[variant];
        // Two empty, hidden objects take the place of the store panels, so opening the store can
        // be seen from their active flag alone.
        var store = new[] { run.World.Object("Store0").Active(false).Object, run.World.Object("Store1").Active(false).Object };
        run.Panels.StorePanels = store;
        run.Ship.GemCounter = 35;
        run.Ship.GemUpdate();
        // Set before the level-complete panel is shown, because the label of its video button is
        // expected to name the 20.
        run.Ship.RewardForVideo = 20;
        run.Pause.zoneId = zoneId;
        run.Panels.ShowLevel1ComplitePanel();
        run.Frames(1);
        run.Pause.DoJustPause();
        run.Video.Offline = ending == "offline";
        float frozenAt = run.World.Clock.Time;

        var complete = run.Panels.Level1Complites[variant];
        Assert.Contains(texts.GemsVideo + " \n20 " + texts.GemsVideoUnit, AllLabels(complete));
        // The caption is only the beginning of that label, which goes on with the reward on a
        // second line.
        run.Click(texts.GemsVideo);
        run.Play(ending);

        // An empty zone from the scene is expected to become null, both in the field and in the
        // request. For an offline video only the field is checked.
        string? placement = zoneId == "" ? null : zoneId;
        Assert.Equal(placement, run.Pause.zoneId);
        if (ending != "offline") Assert.Equal(placement, run.Video.Placement);
        var messages = new Dictionary<string, SceneObject>
        {
            ["store"] = store[variant],
            ["skipped"] = run.Panels.GemVideoSkiped[variant],
            ["no ads"] = run.Panels.NoAdsConnection[variant],
        };
        foreach (var (name, panel) in messages) Assert.Equal(name == shown, panel.ActiveSelf);
        // The panels of the other language must stay hidden: variant 0 checks index 1, and variant
        // 1 checks index 0.
        Assert.False(store[1 - variant].ActiveSelf || run.Panels.GemVideoSkiped[1 - variant].ActiveSelf || run.Panels.NoAdsConnection[1 - variant].ActiveSelf);
        // 35 gems and the reward of 20 make 55, which the counter shows as 00055. Without the
        // reward it stays at 00035.
        int gems = ending == "watched" ? 55 : 35;
        Assert.Equal(gems, run.Ship.GemCounter);
        Assert.Equal(gems.ToString("D5", System.Globalization.CultureInfo.InvariantCulture), run.Ship.GemCounterText!.Text);
        Assert.Contains(logLine, run.World.Log.Recent);
        // Nothing here sets the continues, so 5 is what a new run starts with, and a gem video
        // must not spend any.
        Assert.Equal(5, run.Pause.Restores);
        Assert.True(complete.ActiveSelf, "the level-complete panel stays behind");
        Assert.Equal(0f, run.World.Clock.TimeScale);
        Assert.Equal(frozenAt, run.World.Clock.Time);

        // A watched video ends in the store, whose plain test object has no OK button to click.
        if (shown == "store") return;
        run.Click(texts.Ok);
        Assert.False(messages[shown].ActiveSelf);
        Assert.True(complete.ActiveSelf);
    }

    /// <summary>
    /// Collects label texts depth first, a parent before its children, and includes hidden objects
    /// as well.
    /// </summary>
    private static List<string> AllLabels(SceneObject root)
    {
        var found = new List<string>();
        void Walk(SceneObject o)
        {
            var label = o.GetComponent<Label>();
            if (label != null) found.Add(label.Text);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return found;
    }

    // ---- the stand-alone video button ----

    [Theory]
    // how the video ends, a video on offer, the reward, the button's label, the log line
    [InlineData("watched", true, 250, "Show Ad", "Video completed. User rewarded 250 credits.")]
    [InlineData("watched", true, 7, "Show Ad", "Video completed. User rewarded 7 credits.")]
    [InlineData("skipped", true, 250, "Show Ad", "Video was skipped.")]
    [InlineData("offline", true, 250, "Show Ad", "Video failed to show.")]
    [InlineData("none on offer", false, 250, "Waiting...", "Video failed to show.")]
    public void The_stand_alone_button_shows_a_video_on_any_press_and_only_logs_how_it_ended(
        string ending, bool available, int reward, string label, string logLine)
    {
        using var world = TestWorlds.Create();
        var video = (LocalRewardedVideo)world.Platform.Videos;
        video.Available = available;
        video.Offline = ending == "offline";
        world.Object("AdButton").With<ShowAdOnStart>(s => s.rewardQty = reward);
        world.Frames(1);
        // Counted once the button has run a frame; the same count at the end shows that the video
        // left no object behind and removed none.
        int objects = world.Objects.Count;
        Assert.Contains(label, GuiTexts(world));
        Assert.Null(video.LastAskedPlacement);

        // The button's box, (10, 10, 150, 50) from the top-left of the 720 × 1280 screen, in screen points from the bottom-left.
        var inside = new Vector2(80f, 1240f);
        // The point lies in the box: 80 is between 10 and 160, and 1280 - 1240 = 40 from the top
        // is between 10 and 60. Press and release each get their own frame.
        world.Input.FeedPointer(true, inside);
        world.Frames(1);
        world.Input.FeedPointer(false, inside);
        world.Frames(1);
        // Holds for the row without a video on offer too: the label only says that it is waiting,
        // and the press still makes a request, which then fails.
        Assert.Equal(1, video.ShowRequests);
        if (ending == "watched") world.Frames(5 * FramesPerSecond + 1);
        if (ending == "skipped")
        {
            world.Frames(2 * FramesPerSecond);
            Assert.True(video.Skip());
            world.Frames(1);
        }

        Assert.False(video.IsShowing);
        // Comparing the filtered list as a whole proves that exactly one video line was logged.
        Assert.Equal([logLine], world.Log.Recent.Where(l => l.StartsWith("Video ", StringComparison.Ordinal)));
        Assert.Equal(objects, world.Objects.Count);
        Assert.Equal(1, video.ShowRequests);
    }

    /// <summary>
    /// Takes the texts from the draw list and not from Label components, so text drawn without a
    /// Label is found too.
    /// </summary>
    private static List<string> GuiTexts(World world)
    {
        var texts = new List<string>();
        foreach (var c in UiSystem.For(world).BuildDrawList())
            if (c.Kind == UiDrawKind.Text) texts.Add(c.Chars.ToString());
        return texts;
    }
}
