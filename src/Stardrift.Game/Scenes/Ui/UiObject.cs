using System.Numerics;
using Stardrift.Game.Controls;
using Stardrift.Game.Flow;
using Stardrift.Game.Menu;
using Stardrift.Game.Progress;
using Stardrift.Game.Services;
using Stardrift.Game.Wiring;
using Stardrift.Host;
using Stardrift.Host.Audio;
using Stardrift.Host.Rendering;
using Stardrift.Host.Scenes;
using Stardrift.Host.Ui;

namespace Stardrift.Game.Scenes.Ui;

/// <summary>
/// The persistent UI object (tag "UI"): the shell's behaviours (panel switcher, pause controller, menu start, music,
/// canvas switcher) and every full-screen panel, most of them in an English and a Russian variant. The title scene
/// makes it; a run started straight into a level makes it too, with the menu already left.
/// </summary>
public static class UiObject
{
    public const string Name = "UI";

    /// <summary>Seconds of the colour fade that covers the load of the first level.</summary>
    public const float FadeLength = 1f;

    /// <summary>The music's own volume: well under the effects, which must cut through it.</summary>
    public const float MusicVolume = 0.3f;

    public static SceneObject Build(World world)
    {
        var clips = world.Get<GameContent>().Clips;
        var mixer = world.Audio.Mixer;
        var ui = world.Object(Name).Tag(Tags.Ui).Persistent()
            .With<Canvas>(c => c.SortOrder = 10)
            .Audio(clips.MusicMenu, volume: MusicVolume, loop: true)
            .With<DontDestroy>()
            .Object;
        ui.GetComponent<AudioSource>()!.Group = MixerGroup.Music;
        world.Object("UiSounds").Parent(ui).Audio(clips.ButtonClick, volume: 0.8f).With<UiSounds>(u =>
        {
            u.click = clips.ButtonClick;
            u.purchase = clips.Purchase;
            u.refusal = clips.Refusal;
            u.achievement = clips.Achievement;
        });

        // The banner comes with the menu, the pause panel and the screens between levels, never over play.
        var panels = new ObjectBuilder(ui).With<ShowPanels>(p =>
        {
            p.menuPanelAD = true;
            p.pausePanelAD = true;
            p.NoMoreRestoresAD = true;
            p.VideoSkippedAD = true;
            p.Level1StatsAD = p.Level2StatsAD = p.Level3StatsAD = true;
            p.Level1CompliteAD = p.Level2CompliteAD = p.Level3CompliteAD = true;
        }).Object.GetComponent<ShowPanels>()!;
        var music = new ObjectBuilder(ui).With<PlayMusic>(m =>
        {
            m.titleMusic = clips.MusicMenu;
            m.mainMusic = clips.MusicLevel;
            m.volumeUp = mixer.CreateSnapshot("volumeUp", 0f, 0f);
            m.volumeDown = mixer.CreateSnapshot("volumeDown", -80f, 0f);
        }).Object.GetComponent<PlayMusic>()!;
        var fadeClip = new AnimationClip("ColorFade", FadeLength, static (o, t) =>
        {
            var image = o.GetComponent<UiImage>();
            if (image != null) image.Color = new Rgba(0f, 0f, 0f, 1f - MathF.Abs(2f * t - 1f));
        });
        var start = new ObjectBuilder(ui).With<StartOptions>(s =>
        {
            s.changeScenes = true;
            s.changeMusicOnStart = true;
            s.fadeColorAnimationClip = fadeClip;
        }).Object.GetComponent<StartOptions>()!;
        new ObjectBuilder(ui).With<CanvasSwither>().With<SetAudioLevels>().With<QuitApplication>().With<EventSystemChecker>().With<Pause>()
            .With<LeaderBoardScript>();
        var leaderBoard = ui.GetComponent<LeaderBoardScript>()!;
        var pause = ui.GetComponent<Pause>()!;
        var levels = ui.GetComponent<SetAudioLevels>()!;
        var quit = ui.GetComponent<QuitApplication>()!;

        var texts = PanelTexts.Variants;
        panels.menuPanels = Both(i => Menu(world, ui, texts[i], i, start, panels, quit, leaderBoard));
        panels.Intros = Both(i =>
        {
            var k = PanelKit.Begin(world, ui, "Intro" + i, 0f).Title(texts[i].IntroTitle).Gap()
                .Text(texts[i].IntroText, lines: 5).Gap(40f);
            k.Button(texts[i].IntroGo, () => { panels.HideIntroPanel(); panels.ShowMenu(); });
            return k.Panel;
        });
        panels.InfoPanels = Both(i =>
        {
            var k = PanelKit.Begin(world, ui, "Info" + i, 0f).Title(texts[i].InfoTitle).Gap();
            // The keys named are the player's, on the device last used.
            var keys = k.Note(texts[i].InfoText, 30f, lines: 4);
            new ObjectBuilder(keys.Object).With<PromptText>(p => p.template = texts[i].InfoText);
            k.Gap(40f);
            k.Button(texts[i].Next, () => { panels.HideInfoPanel(); panels.ShowInfoPanel2(); });
            return k.Panel;
        });
        panels.InfoPanels2 = Both(i =>
        {
            var k = PanelKit.Begin(world, ui, "InfoTwo" + i, 0f).Title(texts[i].InfoTitle2).Gap().Text(texts[i].InfoText2, lines: 5).Gap(40f);
            Back(k.Button(texts[i].BackToMenu, () => { panels.HideInfoPanel2(); panels.ShowMenu(); }));
            return k.Panel;
        });

        Both(i => ReplaysPanel.Build(world, ui, texts[i], i, panels));
        panels.optionsPanel = Options(world, ui, panels, start, levels, leaderBoard);
        OptionsPages.Build(world, ui, panels.optionsPanel);

        var here = PanelTexts.For(world);
        var paused = PanelKit.Begin(world, ui, "PausePanel", 0f).Title(here.Paused).Gap(30f);
        paused.Button(here.Resume, pause.UnPause);
        var switcher = new ObjectBuilder(paused.Panel).With<ControlsSwitch>().Object.GetComponent<ControlsSwitch>()!;
        var steering = SteeringCaption(paused.Note(here.SteeringPointer), here);
        paused.ButtonTriple(here.Touch, () => { switcher.TouchEnable(); steering.Refresh(); },
            here.Joystick, () => { switcher.JoystickEnable(); steering.Refresh(); },
            here.Pad, () => { switcher.DPadEnable(); steering.Refresh(); });
        paused.Button(here.BackToMenu, pause.BackToMenuButtonClicked, primary: false);
        panels.pausePanel = paused.Panel;

        panels.GameOverPanels = Both(i =>
        {
            var k = PanelKit.Begin(world, ui, "GameOver" + i, 0f).Title(texts[i].GameOverTitle).Text(texts[i].GameOverText).Gap(30f);
            ButtonLabel(k.Button(texts[i].ContinueVideo, pause.ShowRewardedAd)).FontSize = 24f;
            k.Button(texts[i].BackToMenu, () => { panels.HideGameOverPanel(); pause.BackToMenuButtonClicked(); }, primary: false);
            k.Button(texts[i].WatchReplay, () => world.TryGet<Replays.RunRecorder>()?.RequestWatch(), primary: false);
            return k.Panel;
        });
        var noMore = PanelKit.Begin(world, ui, "NoMoreRestores", 0f).Title(here.NoMoreTitle).Text(here.NoMoreText).Gap(30f);
        noMore.Button(here.BackToMenu, () => { panels.HideNoMoreRestoresPanel(); pause.BackToMenuButtonClicked(); });
        panels.NoMoreRestores = noMore.Panel;

        panels.Level1Stats = Both(i => Stats(world, ui, texts[i], 1, i, panels));
        panels.Level2Stats = Both(i => Stats(world, ui, texts[i], 2, i, panels));
        panels.Level3Stats = Both(i => Stats(world, ui, texts[i], 3, i, panels));
        panels.Level1Complites = Both(i => Complete(world, ui, texts[i], 1, i, panels, pause));
        // Sectors 2 and 3 have one level-complete panel each, in the system language.
        panels.Level2Complite = Complete(world, ui, here, 2, 0, panels, pause);
        panels.Level3Complite = Complete(world, ui, here, 3, 0, panels, pause);
        panels.StorePanels = StorePanel.Build(world, ui, panels);

        // The video messages lie over the panel that asked for the video. After a continue video that did not play
        // out, OK offers the game over again: another try while continues last, else the no-more-continues panel.
        var skipped = PanelKit.Begin(world, ui, "VideoSkipped", 0f).Title(here.VideoSkippedTitle)
            .Text(here.ContinueSkippedText, lines: 2).Gap(30f);
        skipped.Button(here.Ok, () => { panels.HideVideoSkippedPanel(); panels.HideGameOverPanel(); pause.GameOver(); });
        panels.VideoSkipped = skipped.Panel;
        var offline = PanelKit.Begin(world, ui, "NoConnection", 0f).Title(here.NoConnectionTitle)
            .Text(here.NoConnectionText, lines: 3).Gap(30f);
        offline.Button(here.Ok, () => { panels.HideNoConnectionPanel(); panels.HideGameOverPanel(); pause.GameOver(); });
        panels.NoConnection = offline.Panel;
        panels.GemVideoSkiped = Both(i =>
        {
            var k = PanelKit.Begin(world, ui, "GemVideoSkipped" + i, 0f).Title(texts[i].VideoSkippedTitle).Text(texts[i].GemVideoSkippedText, lines: 2).Gap(30f);
            k.Button(texts[i].Ok, panels.HideGemVideoSkipped);
            return k.Panel;
        });
        panels.NoAdsConnection = Both(i =>
        {
            var k = PanelKit.Begin(world, ui, "NoAdsConnection" + i, 0f).Title(texts[i].NoVideoTitle).Text(texts[i].NoVideoText, lines: 3).Gap(30f);
            k.Button(texts[i].Ok, panels.HideNoAds);
            return k.Panel;
        });

        var final = PanelKit.Begin(world, ui, "Level4Complete", 0f).Title(here.LastTitle).Gap()
            .Text(here.LastText, lines: 2).Gap(30f);
        final.Button(here.FlyHome, () => { panels.HideComplite(4); pause.LeaveLevel(4); });
        panels.Level4Complite = final.Panel;

        quit.privacyPanel = Privacy(world, ui, panels, here);
        Toast.Build(world, ui);
        leaderBoard.screens = ServicesScreenPanel.Build(world, ui, ServicesTexts.For(world.Platform.SystemLanguage));
        VideoScreenPanel.Build(world, ui, world.Platform.SystemLanguage);

        // Made last, so the fade covers every panel; it never takes the pointer.
        var fade = world.Object("Fade").Parent(ui).FillParent()
            .Image(new Rgba(0f, 0f, 0f, 0f))
            .With<AnimationController>(a => a.AddTrigger("fade", fadeClip))
            .Object;
        fade.GetComponent<UiImage>()!.RaycastTarget = false;
        start.animColorFade = fade.GetComponent<AnimationController>();
        return ui;
    }

    /// <summary>
    /// The privacy notice: what the game keeps and where, and what a score server receives when one is set up; the
    /// button to its page is there only when there is a page to open.
    /// </summary>
    private static SceneObject Privacy(World world, SceneObject ui, ShowPanels panels, PanelTexts t)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var k = PanelKit.Begin(world, ui, "PrivacyPanel", 0f).Title(t.PrivacyTitle).Gap(10f)
            .Text(string.Format(inv, t.PrivacyText, world.DataDirectory ?? "-"), size: 24f, lines: 5);
        string? server = world.Platform.ScoreServerAddress;
        if (server != null)
        {
            k.Text(string.Format(inv, t.PrivacyServer, server), size: 24f, lines: 3);
            k.Gap(10f).Button(t.PrivacyOpen, () => world.Platform.Browser.Open(server), primary: false);
        }
        Back(k.Gap(20f).Button(t.Back, () =>
        {
            ui.FindChild("PrivacyPanel")?.SetActive(false);
            panels.ShowMenu();
        }));
        return k.Panel;
    }

    /// <summary>The UI object for a run that starts straight in a level: the menu is left before it shows.</summary>
    public static SceneObject BuildInLevel(World world)
    {
        var ui = Build(world);
        new ObjectBuilder(ui).With<MenuLeftAtStart>();
        return ui;
    }

    private static SceneObject Options(World world, SceneObject ui, ShowPanels panels, StartOptions start, SetAudioLevels levels,
        LeaderBoardScript leaderBoard)
    {
        var t = PanelTexts.For(world);
        var k = PanelKit.Begin(world, ui, "Options", 0f).Title(t.OptionsTitle).Gap();
        var store = world.Get<SettingsStore>();
        // The sliders show the volumes the player set, kept in the store.
        k.Slider(t.MusicVolume, -40f, 0f, SetAudioLevels.SliderValue(store, ProgressKeys.MusicVolume),
            v => levels.SetMusicLevel(v <= -39.9f ? -80f : v));
        k.Slider(t.SfxVolume, -40f, 0f, SetAudioLevels.SliderValue(store, ProgressKeys.SfxVolume),
            v => levels.SetSfxLevel(v <= -39.9f ? -80f : v));

        Label? caption = null;
        // The slider is made at the stored difficulty, so no copy of it ever shows another one.
        int stored = Math.Clamp(store.GetInt(ProgressKeys.Difficulty), DifficultyLevels.Easy, DifficultyLevels.Hard);
        var difficulty = k.Slider(DifficultyText(t, store.GetInt(ProgressKeys.Difficulty)), DifficultyLevels.Easy, DifficultyLevels.Hard,
            stored, v =>
            {
                start.SetDifficultLevel(v);
                if (caption != null) caption.Text = DifficultyText(t, store.GetInt(ProgressKeys.Difficulty));
            });
        difficulty.WholeNumbers = true;
        caption = FindCaption(difficulty);
        new ObjectBuilder(difficulty.Object).With<DiffChecker>(d => d.mainSlider = difficulty);

        var schemes = new ObjectBuilder(k.Panel).With<OptionsControlSwitch>().Object.GetComponent<OptionsControlSwitch>()!;
        var steering = SteeringCaption(k.Note(t.SteeringPointer), t);
        k.ButtonTriple(t.Touch, () => { schemes.TouchEnable(); steering.Refresh(); },
            t.Joystick, () => { schemes.JoystickEnable(); steering.Refresh(); },
            t.Pad, () => { schemes.DPadEnable(); steering.Refresh(); });
        k.ButtonPair(t.SignIn, leaderBoard.LogIn, t.SignOut, leaderBoard.OnLogOut);
        ScoreServerOption.Build(world, k);
        k.ButtonPair(t.ControlsPage, () => OpenPage(ui, k.Panel, OptionsPages.ControlsName),
            t.DisplayPage, () => OpenPage(ui, k.Panel, OptionsPages.DisplayName));
        Back(k.Gap(10f).Button(t.Back, () => { panels.HideOptionsPanel(); panels.ShowMenu(); }));
        return k.Panel;
    }

    private static string DifficultyText(PanelTexts t, int level) => level switch
    {
        DifficultyLevels.Easy => t.DifficultyCaptions[0],
        DifficultyLevels.Hard => t.DifficultyCaptions[2],
        _ => t.DifficultyCaptions[1],
    };

    /// <summary>Makes the label a steering caption that always names the scheme in use.</summary>
    private static SteeringCaption SteeringCaption(Label label, PanelTexts t)
    {
        var caption = new ObjectBuilder(label.Object).With<SteeringCaption>(c =>
        {
            c.caption = label;
            c.texts = [t.SteeringPointer, t.SteeringJoystick, t.SteeringPad];
        }).Object.GetComponent<SteeringCaption>()!;
        caption.Refresh();
        return caption;
    }

    /// <summary>The caption line PanelKit puts above a slider.</summary>
    private static Label? FindCaption(Slider slider)
    {
        var card = slider.Object.Parent;
        if (card == null) return null;
        Label? caption = null;
        foreach (var child in card.Children)
        {
            if (child == slider.Object) return caption;
            caption = child.GetComponent<Label>() ?? caption;
        }
        return caption;
    }

    /// <summary>Swaps the options panel for one of its further pages.</summary>
    private static void OpenPage(SceneObject ui, SceneObject options, string page)
    {
        options.SetActive(false);
        ui.FindChild(page)?.SetActive(true);
    }

    /// <summary>Makes the button the panel's way back: the back key presses it.</summary>
    private static void Back(SceneObject button) => button.GetComponent<Button>()!.IsBack = true;

    private static SceneObject[] Both(Func<int, SceneObject> build) => [build(0), build(1)];

    /// <summary>The label PanelKit puts on a button.</summary>
    private static Label ButtonLabel(SceneObject button) => button.FindChild("Label")!.GetComponent<Label>()!;

    private static SceneObject Menu(World world, SceneObject ui, PanelTexts t, int language, StartOptions start, ShowPanels panels, QuitApplication quit,
        LeaderBoardScript leaderBoard)
    {
        var menu = world.Object("Menu" + language).Parent(ui).FillParent().Active(false).Object;
        world.Object("Title").Parent(menu).UiRect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(700f, 130f))
            .Label("STARDRIFT", 104f, PanelKit.TitleColor, bold: true);
        world.Object("Tagline").Parent(menu).UiRect(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -285f), new Vector2(700f, 50f))
            .Label(t.Tagline, 34f, PanelKit.TextColor);
        var k = PanelKit.Begin(world, menu, "MenuButtons" + language, 0f, dimmed: false, cardY: -160f);
        k.Button(t.Play, start.StartButtonClicked);
        k.ButtonPair(t.Options, () => { panels.HideMenu(); panels.ShowOptionsPanel(); },
            t.Replays, () => { panels.HideMenu(); ui.FindChild(ReplaysPanel.Name + language)?.SetActive(true); });
        k.ButtonPair(t.HowToPlay, () => { panels.HideMenu(); panels.ShowInfoPanel(); }, t.RockField, () =>
        {
            // The rock field is a game of its own; the UI object comes along, so pause and the way back work there.
            start.inMainMenu = false;
            panels.HideMenu();
            world.Scenes.Load(AsteroidFieldScene.BuildIndex);
        });
        k.ButtonPair(t.Leaderboards, leaderBoard.OnShowLeaderBoard, t.Achievements, leaderBoard.OnShowAchivements);
        k.ButtonPair(t.Privacy, quit.Privacy, t.Quit, quit.Quit);
        return menu;
    }

    /// <summary>A level's statistics screen; its CONTINUE leads to the level-complete panel.</summary>
    private static SceneObject Stats(World world, SceneObject ui, PanelTexts t, int level, int language, ShowPanels panels)
    {
        var k = PanelKit.Begin(world, ui, $"Level{level}Stats{language}", 0f).Title(string.Format(System.Globalization.CultureInfo.InvariantCulture, t.StatsTitle, level), 46f).Gap(10f);
        var labels = new Label[8];
        var score = k.Row(t.StatExtraCaptions[1]);
        k.Gap(8f);
        for (int i = 0; i < labels.Length; i++) labels[i] = k.Row(t.StatCaptions[i]);
        var bosses = k.Row(t.StatExtraCaptions[0]);
        k.Gap(24f).Button(t.Continue, () => { panels.HideStats(level); panels.ShowComplite(level); });
        // The run so far plays back; leaving the replay goes to a fresh title.
        k.Button(t.WatchReplay, () => world.TryGet<Replays.RunRecorder>()?.RequestWatch(), primary: false);
        new ObjectBuilder(k.Panel).With<LevelStat>(s =>
        {
            s.TotalEnemyCount = labels[0];
            s.AsteroidsCounter = labels[1];
            s.EnemyCounter = labels[2];
            s.ShotsFired = labels[3];
            s.ShipCollisions = labels[4];
            s.MaxGemCombo = labels[5];
            s.TotalCombos = labels[6];
            s.GemsCollected = labels[7];
            s.BossCounter = bosses;
            s.Score = score;
        });
        return k.Panel;
    }

    /// <summary>A level-complete panel: the way on to what follows the level, the gem video and the store.</summary>
    private static SceneObject Complete(World world, SceneObject ui, PanelTexts t, int level, int language, ShowPanels panels, Pause pause)
    {
        var k = PanelKit.Begin(world, ui, $"Level{level}Complete{language}", 0f).Title(t.CompleteTitle).Text(t.CompleteText).Gap();
        var gems = k.Value(t.GemsHeld);
        // The gems held are good news here, not a warning: the store's gem colour rather than red.
        new ObjectBuilder(gems.Object).With<TextChanger>(c => c.color = PanelKit.ValueColor);
        k.Gap(30f).Button(t.NextLevel, () => { panels.HideComplite(level); pause.LeaveLevel(level); });
        var video = ButtonLabel(k.Button(t.GemsVideo, ui.GetComponent<Pause>()!.ShowRewardedGem, primary: false));
        video.FontSize = 28f;
        new ObjectBuilder(video.Object).With<ButtonTextScript>(b => { b.buttonText = video; b.Text1 = t.GemsVideo; b.Text2 = t.GemsVideoUnit; });
        k.Button(t.Store, () => StorePanel.FromLevelEnd(panels, level), primary: false);
        return k.Panel;
    }
}
