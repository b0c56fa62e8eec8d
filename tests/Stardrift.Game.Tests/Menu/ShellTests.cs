/*
 * Starts the game at its title scene and follows the UI object through the menu, the intro, the
 * banners, the music, scene loads and pausing. The nested Title helper prepares the world, starts
 * the title and runs one frame; tests then click buttons by their text or call components
 * directly, and advance frames until the effect is due. Language and the intro flag have to be set
 * before the title starts, since they decide which panel comes up. Going back to the menu replaces
 * the UI object, so references taken before such a step belong to the old one.
 */
using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Scenes;
using Stardrift.Game.Services;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Tests.Menu;

/// <summary>The real title scene and its UI object: panels, banner, the start button, music and the way back.</summary>
public class ShellTests
{
    /// <summary>
    /// Owns the world and disposes it with itself.
    /// </summary>
    private sealed class Title : IDisposable
    {
        public Title(string language = "English", bool introSeen = true)
        {
            World = TestWorlds.Create();
            World.Platform.SystemLanguage = language;
            // Without this flag the title opens on the intro instead of the menu.
            if (introSeen) World.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
            StardriftGame.StartAtTitle(World);
            World.Frames(1);
        }

        public World World { get; }
        /// <summary>
        /// Looked up by tag at each use, so after a return to the menu it yields the new UI object.
        /// Panels, Start and Music go through it and follow along.
        /// </summary>
        public SceneObject Ui => World.FindWithTag("UI")!;
        public ShowPanels Panels => Ui.GetComponent<ShowPanels>()!;
        public StartOptions Start => Ui.GetComponent<StartOptions>()!;
        public AudioSource Music => Ui.GetComponent<AudioSource>()!;
        public GameContent Content => World.Get<GameContent>();

        public void Dispose() => World.Dispose();

        /// <summary>Clicks the button whose label reads <paramref name="text"/> on a shown panel.</summary>
        public void Click(string text)
        {
            foreach (var o in World.Objects)
            {
                var label = o.GetComponent<Label>();
                // Hidden panels can hold a button with the same text, so inactive labels are
                // passed over.
                if (label?.Text != text || !o.ActiveInHierarchy) continue;
                // A button's text sits on a child object, so the button is sought on the label's
                // parent. A plain heading with the same words has none there, and the search goes
                // on.
                var button = o.Parent?.GetComponent<Button>();
                if (button == null) continue;
                button.Click();
                return;
            }
            throw new InvalidOperationException($"no shown button reads {text}");
        }
    }

    [Theory]
    [InlineData("English", 0)]
    [InlineData("German", 0)]
    [InlineData("Russian", 1)]
    public void The_menu_shows_the_variant_of_the_system_language_and_hiding_takes_down_both(string language, int shown)
    {
        using var t = new Title(language);
        var menus = t.Panels.menuPanels;
        // Index 0 is the English variant and 1 the Russian one; German has no variant of its own
        // and gets 0. With two entries, 1 - shown is the other one.
        Assert.True(menus[shown].ActiveSelf);
        Assert.False(menus[1 - shown].ActiveSelf);

        // Both variants are made active, so that hiding only the one for the current language
        // would fail.
        menus[1 - shown].SetActive(true);
        t.Panels.HideMenu();
        Assert.All(menus, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void The_first_start_shows_the_intro_and_dismissing_it_remembers_that_in_the_plain_store()
    {
        using var t = new Title(introSeen: false);
        Assert.True(t.Panels.Intros[0].ActiveSelf);
        Assert.False(t.Panels.menuPanels[0].ActiveSelf);

        t.Click("LET'S FLY");
        Assert.False(t.Panels.Intros[0].ActiveSelf);
        Assert.True(t.Panels.menuPanels[0].ActiveSelf);
        // The click itself must have written the flag, since this title was started without it.
        Assert.Equal(1, t.World.Get<SettingsStore>().GetPlainInt(ProgressKeys.Intro));
    }

    [Fact]
    public void One_banner_serves_the_flagged_panels_and_hiding_any_of_them_hides_it()
    {
        using var t = new Title();
        var banner = t.Panels.bannerView!;
        Assert.True(banner.IsLoaded);
        Assert.True(banner.IsVisible, "the menu brings the banner");

        t.Panels.ShowPausePanel();
        t.Panels.HidePausePanel();
        Assert.False(banner.IsVisible, "hiding the pause panel hides the banner the menu still wants");
        Assert.True(t.Panels.menuPanels[0].ActiveSelf);

        // Without a banner yet, a flagged panel makes one, loads it and shows it.
        t.Panels.bannerView = null;
        t.Panels.ShowPausePanel();
        Assert.NotNull(t.Panels.bannerView);
        // The old banner object still exists, so a different instance proves that a new one was
        // made and not the old one found again.
        Assert.NotSame(banner, t.Panels.bannerView);
        Assert.True(t.Panels.bannerView!.IsVisible);
    }

    [Fact]
    public void A_banner_of_its_own_shows_once_loaded_and_hides_apart_from_the_panels_banner()
    {
        using var t = new Title();
        var own = t.World.Object("Banner").With<RequestBanner>().Object.GetComponent<RequestBanner>()!;
        own.Show();   // before its start: no banner yet, nothing happens
        t.World.Frames(1);
        Assert.True(own.bannerView!.IsVisible);

        own.Hide();
        Assert.False(own.bannerView.IsVisible);
        Assert.True(t.Panels.bannerView!.IsVisible);
        // One banner belongs to the panels and one to this component, which is why hiding one
        // leaves the other visible.
        Assert.Equal(2, t.World.Platform.Banners.Banners.Count);
    }

    [Fact]
    public void Play_fades_loads_the_first_level_half_way_through_and_starts_the_main_music()
    {
        using var t = new Title();
        t.World.Frames(5);
        Assert.Same(t.Content.Clips.MusicMenu, t.Music.Clip);
        Assert.True(t.Music.IsPlaying);

        t.Click("PLAY");
        Assert.True(t.Start.IsScheduled(nameof(StartOptions.LoadDelayed)));
        // The load comes about half a second after the click: 28 frames in, the title is still
        // active and the music nearly faded out; at 32 the level is there.
        t.World.Frames(28);
        Assert.Equal(StardriftGame.TitleScene, t.World.Scenes.ActiveSceneIndex);
        Assert.True(t.World.Audio.Mixer.FaderDb(MixerGroup.Music) < -30f, "the music fades with the screen");
        t.World.Frames(4);

        Assert.Equal(1, t.World.Scenes.ActiveSceneIndex);
        Assert.False(t.Start.inMainMenu);
        Assert.All(t.Panels.menuPanels, m => Assert.False(m.ActiveSelf));
        Assert.NotNull(t.World.FindWithTag("Player"));
        Assert.NotNull(t.World.Find("StarField"));
        Assert.Same(t.Content.Clips.MusicLevel, t.Music.Clip);
        // The fader has to be back at 0 dB soon after the load, otherwise the level's music would
        // play unheard.
        t.World.Frames(2);
        Assert.Equal(0f, t.World.Audio.Mixer.FaderDb(MixerGroup.Music));
        // The UI object outlives the load, so its swither must be pointed at the canvas of the new
        // level.
        Assert.Same(t.World.Find("Canvas"), t.Ui.GetComponent<CanvasSwither>()!.Canvas);
    }

    [Theory]
    [InlineData(0, "title")]
    [InlineData(1, "main")]
    [InlineData(3, "current")]
    public void Each_scene_load_picks_its_music(int scene, string expected)
    {
        using var t = new Title();
        var music = t.Ui.GetComponent<PlayMusic>()!;
        // A clip that is neither the title nor the main music, so the check can tell a scene that
        // picks its own music from one that keeps what was playing. Scene 3 keeps it.
        var current = t.Content.Clips.GameOver1;
        t.Music.Clip = current;
        if (scene > 0) StardriftGame.StartRun(t.World, scene);
        else t.World.Scenes.Load(0);
        t.World.Frames(1);

        var ui = t.World.FindWithTag("UI")!;
        var clip = ui.GetComponent<AudioSource>()!.Clip;
        Assert.Same(expected switch { "title" => music.titleMusic, "main" => music.mainMusic, _ => current }, clip);
        Assert.True(ui.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Music_choices_and_a_start_without_music_changes()
    {
        using var t = new Title();
        var music = t.Ui.GetComponent<PlayMusic>()!;
        var current = t.Content.Clips.GameOver2;
        t.Music.Clip = current;
        // Choice 2 changes no clip but still starts playback of the one that is set.
        music.PlaySelectedMusic(2);
        Assert.Same(current, t.Music.Clip);
        Assert.True(t.Music.IsPlaying);

        t.Start.changeMusicOnStart = false;
        t.Click("PLAY");
        // 40 frames are enough for the fade and the load, which are done by about 32.
        t.World.Frames(40);
        Assert.Equal(1, t.World.Scenes.ActiveSceneIndex);
        Assert.Same(current, t.Music.Clip);
        // The music must not be left faded down when its clip is kept.
        Assert.Equal(0f, t.World.Audio.Mixer.FaderDb(MixerGroup.Music));
    }

    [Fact]
    public void Every_scene_gets_exactly_one_event_system()
    {
        using var t = new Title();
        // Destroyed objects are left out, so an event system from the replaced scene does not
        // count as a second one.
        int Count()
        {
            int n = 0;
            foreach (var o in t.World.Objects)
                if (o.GetComponent<EventSystem>() != null && !o.IsDestroyed) n++;
            return n;
        }
        Assert.Equal(1, Count());
        t.World.Scenes.Load(StardriftGame.FinaleScene);
        t.World.Frames(1);
        Assert.Equal(1, Count());
    }

    [Fact]
    public void The_way_back_from_a_level_leaves_one_fresh_UI_object_with_five_continues_and_no_run_objects()
    {
        using var t = new Title();
        t.Click("PLAY");
        t.World.Frames(40);
        var first = t.Ui;
        // Set away from the starting value, so that the 5 found at the end can only come from a
        // fresh object.
        first.GetComponent<Pause>()!.Restores = 2;
        var canvas = first.GetComponent<CanvasSwither>()!.Canvas!;
        canvas.SetActive(false);   // hidden, as between a level's end and the next

        first.GetComponent<Pause>()!.BackToMenuButtonClicked();
        t.World.Frames(2);

        Assert.Equal(0, t.World.Scenes.ActiveSceneIndex);
        var uis = new List<SceneObject>();
        t.World.FindAllWithTag("UI", uis);
        var ui = Assert.Single(uis);
        Assert.NotSame(first, ui);
        Assert.Equal(5, ui.GetComponent<Pause>()!.Restores);
        Assert.True(ui.GetComponent<ShowPanels>()!.menuPanels[0].ActiveSelf);
        Assert.Null(t.World.FindWithTag("Player"));
        // The canvas was inactive when the level was left; it has to be destroyed all the same,
        // and the reference kept from before shows whether it was.
        Assert.False(canvas.Exists);
    }

    [Fact]
    public void After_a_level_the_canvas_comes_back_and_zooms_in_to_its_normal_size()
    {
        using var t = new Title();
        t.Click("PLAY");
        t.World.Frames(40);
        var ui = t.Ui;
        var canvas = ui.GetComponent<CanvasSwither>()!.Canvas!;
        var scaler = canvas.GetComponent<Canvas>()!;
        ui.GetComponent<CanvasSwither>()!.SwitchOffCanvas();
        // 200 frames are over three seconds, more than the two the zoom-out takes, so the canvas
        // is hidden at 500 before the next level begins.
        t.World.Frames(200);
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(500f, scaler.ScaleFactor);

        ui.GetComponent<Pause>()!.StartLevel2();
        // By now the canvas must be active again. The 130 frames after this are about 2.2 s,
        // enough for the zoom from 500 down to 1.
        t.World.Frames(95);
        Assert.True(canvas.ActiveSelf);
        t.World.Frames(130);
        Assert.Equal(1f, scaler.ScaleFactor);
    }

    [Fact]
    public void Leaving_the_window_pauses_a_level_in_play_but_not_the_menu_or_a_paused_game()
    {
        using var t = new Title();
        StardriftGame.PauseForLostFocus(t.World);
        // In the menu no level is in play, so time keeps running and no pause panel appears.
        Assert.Equal(1f, t.World.Clock.TimeScale);
        Assert.False(t.Panels.pausePanel!.ActiveSelf);

        t.Click("PLAY");
        t.World.Frames(40);
        StardriftGame.PauseForLostFocus(t.World);
        var pause = t.Ui.GetComponent<Pause>()!;
        Assert.True(pause.isPaused);
        Assert.Equal(0f, t.World.Clock.TimeScale);
        Assert.True(t.Panels.pausePanel!.ActiveSelf);

        // The pause is lifted first, so the game over comes from a running game and the pause
        // panel is down before focus is lost again.
        pause.UnPause();
        pause.GameOver();
        StardriftGame.PauseForLostFocus(t.World);
        Assert.False(t.Panels.pausePanel.ActiveSelf, "the game-over panel stays the only one up");
    }
}
