using Stardrift.Game.Flow;
using Stardrift.Game.Progress;
using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Menu;

/// <summary>
/// The panel switcher on the persistent UI object: shows and hides every full-screen panel of the game. Most panels
/// come in two language variants (element 0 for every language, element 1 in Russian); several bring the bottom
/// banner with them. There is one banner for all of them, so hiding any banner panel hides it for all.
/// </summary>
public sealed class ShowPanels : Behaviour
{
    public BannerView? bannerView;
    public string adUnitId = GameConfiguration.BannerAdUnitId;
    public SceneObject? optionsPanel;
    public bool OptionsAD;
    public SceneObject[] menuPanels = [];
    public bool menuPanelAD;
    public SceneObject? pausePanel;
    public bool pausePanelAD;
    public SceneObject[] GameOverPanels = [];
    public SceneObject[] Level1Stats = [];
    public bool Level1StatsAD;
    public SceneObject[] Level1Complites = [];
    public bool Level1CompliteAD;
    public SceneObject[] Level2Stats = [];
    public bool Level2StatsAD;
    public SceneObject? Level2Complite;
    public bool Level2CompliteAD;
    public SceneObject[] Level3Stats = [];
    public bool Level3StatsAD;
    public SceneObject? Level3Complite;
    public bool Level3CompliteAD;
    public SceneObject? Level4Complite;
    public SceneObject? VideoSkipped;
    public bool VideoSkippedAD;
    public SceneObject? NoConnection;
    public SceneObject? NoMoreRestores;
    public bool NoMoreRestoresAD;
    public SceneObject[] Intros = [];
    public SceneObject[] InfoPanels = [];
    public SceneObject[] InfoPanels2 = [];
    public SceneObject[] StorePanels = [];
    public SceneObject[] GemVideoSkiped = [];
    public SceneObject[] NoAdsConnection = [];

    private IBannerAdverts Adverts => World.Platform.Banners;

    protected override void OnStart() => BannerUpdate();

    protected override void FrameStep() { }

    public void ShowMenu() => Show(menuPanels, menuPanelAD);

    public void HideMenu()
    {
        // The menu hides the banner before its panels.
        if (menuPanelAD && bannerView != null) Adverts.Hide(bannerView);
        HideAll(menuPanels);
    }

    public void ShowIntroPanel() => Show(Intros, false);

    public void HideIntroPanel()
    {
        HideAll(Intros);
        World.Get<SettingsStore>().SetPlainInt(ProgressKeys.Intro, 1);
    }

    public void ShowOptionsPanel() => Show(optionsPanel, OptionsAD);
    public void HideOptionsPanel() => Hide(optionsPanel, OptionsAD);
    public void ShowInfoPanel() => Show(InfoPanels, false);
    public void HideInfoPanel() => Hide(InfoPanels, false);
    public void ShowInfoPanel2() => Show(InfoPanels2, false);
    public void HideInfoPanel2() => Hide(InfoPanels2, false);
    public void ShowStorePanel() => Show(StorePanels, false);
    public void HideStorePanel() => Hide(StorePanels, false);
    public void ShowPausePanel() => Show(pausePanel, pausePanelAD);
    public void HidePausePanel() => Hide(pausePanel, pausePanelAD);
    public void ShowGameOverPanel() => Show(GameOverPanels, false);
    public void HideGameOverPanel() => Hide(GameOverPanels, false);
    public void ShowNoMoreRestoresPanel() => Show(NoMoreRestores, NoMoreRestoresAD);
    public void HideNoMoreRestoresPanel() => Hide(NoMoreRestores, NoMoreRestoresAD);
    public void ShowVideoSkippedPanel() => Show(VideoSkipped, VideoSkippedAD);
    public void HideVideoSkippedPanel() => Hide(VideoSkipped, VideoSkippedAD);
    public void ShowNoConnectionPanel() => Show(NoConnection, false);
    public void HideNoConnectionPanel() => Hide(NoConnection, false);
    public void ShowGemVideoSkipped() => Show(GemVideoSkiped, false);
    public void HideGemVideoSkipped() => Hide(GemVideoSkiped, false);
    public void ShowNoAds() => Show(NoAdsConnection, false);
    public void HideNoAds() => Hide(NoAdsConnection, false);
    public void ShowLevel1Stats() => ShowStats(1);
    public void HideLevel1StatsPanel() => HideStats(1);
    public void ShowLevel2Stats() => ShowStats(2);
    public void HideLevel2StatsPanel() => HideStats(2);
    public void ShowLevel3Stats() => ShowStats(3);
    public void HideLevel3StatsPanel() => HideStats(3);
    public void ShowLevel1ComplitePanel() => ShowComplite(1);
    public void HideLevel1ComplitePanel() => HideComplite(1);
    public void ShowLevel2ComplitePanel() => ShowComplite(2);
    public void HideLevel2ComplitePanel() => HideComplite(2);
    public void ShowLevel3ComplitePanel() => ShowComplite(3);
    public void HideLevel3ComplitePanel() => HideComplite(3);
    public void ShowLevel4ComplitePanel() => ShowComplite(4);
    public void HideLevel4ComplitePanel() => HideComplite(4);

    /// <summary>The statistics screen of <paramref name="level"/> (the last level has none).</summary>
    public void ShowStats(int level) => Show(StatsOf(level));
    public void HideStats(int level) => Hide(StatsOf(level));

    /// <summary>The level-complete panel of <paramref name="level"/>: the way on, the gem video and the store.</summary>
    public void ShowComplite(int level) => Show(CompliteOf(level));
    public void HideComplite(int level) => Hide(CompliteOf(level));

    /// <summary>One level's panel as the fields hold it: a language pair or a single panel, and whether the banner
    /// comes with it.</summary>
    private readonly record struct LevelPanel(SceneObject[]? Variants, SceneObject? Single, bool Banner)
    {
        public static readonly LevelPanel None = new(null, null, false);
    }

    // The table behind the per-level methods: each level's fields, by level.
    private LevelPanel StatsOf(int level) => level switch
    {
        1 => new(Level1Stats, null, Level1StatsAD),
        2 => new(Level2Stats, null, Level2StatsAD),
        3 => new(Level3Stats, null, Level3StatsAD),
        _ => LevelPanel.None,
    };

    private LevelPanel CompliteOf(int level) => level switch
    {
        1 => new(Level1Complites, null, Level1CompliteAD),
        2 => new(null, Level2Complite, Level2CompliteAD),
        3 => new(null, Level3Complite, Level3CompliteAD),
        4 => new(null, Level4Complite, false),
        _ => LevelPanel.None,
    };

    /// <summary>Whether a panel of a run other than the pause panel is up: a level's end, the store, game over, a video
    /// message. (The menu's own panels belong to the menu.)</summary>
    public bool AnyShownBesidesPause()
    {
        for (int level = 1; level <= RunLevels.Rows.Length; level++)
            if (IsShown(StatsOf(level)) || IsShown(CompliteOf(level))) return true;
        return AnyShown(GameOverPanels) || IsShown(NoMoreRestores) || AnyShown(StorePanels)
            || IsShown(VideoSkipped) || IsShown(NoConnection) || AnyShown(GemVideoSkiped) || AnyShown(NoAdsConnection);
    }

    private static bool IsShown(LevelPanel panel) =>
        panel.Variants != null ? AnyShown(panel.Variants) : IsShown(panel.Single);

    private static bool IsShown(SceneObject? panel) => panel != null && panel.Exists && panel.ActiveInHierarchy;

    private static bool AnyShown(SceneObject[] panels)
    {
        for (int i = 0; i < panels.Length; i++)
            if (IsShown(panels[i])) return true;
        return false;
    }

    /// <summary>Gives the banner back to the advert service, as this UI object goes for a new one.</summary>
    public void ReleaseBanner()
    {
        if (bannerView == null) return;
        Adverts.Destroy(bannerView);
        bannerView = null;
    }

    /// <summary>Makes the banner anew: created, loaded, then hidden until a banner panel shows it.</summary>
    private void BannerUpdate()
    {
        bannerView = Adverts.CreateBanner(adUnitId, BannerSize.FullWidth, BannerPosition.Bottom);
        Adverts.Load(bannerView, Adverts.BuildRequest());
        Adverts.Hide(bannerView);
    }

    /// <summary>The variant for the device's language: element 1 in Russian, element 0 otherwise.</summary>
    private SceneObject? Variant(SceneObject[] panels)
    {
        int index = World.Platform.SystemLanguage == "Russian" ? 1 : 0;
        return index < panels.Length ? panels[index] : null;
    }

    private void Show(SceneObject[] panels, bool banner) => Show(Variant(panels), banner);

    private void Show(LevelPanel panel) => Show(panel.Variants != null ? Variant(panel.Variants) : panel.Single, panel.Banner);

    private void Hide(LevelPanel panel)
    {
        if (panel.Variants != null) Hide(panel.Variants, panel.Banner);
        else Hide(panel.Single, panel.Banner);
    }

    private void Show(SceneObject? panel, bool banner)
    {
        panel?.SetActive(true);
        if (!banner) return;
        if (bannerView == null) BannerUpdate();
        if (bannerView != null) Adverts.Show(bannerView);
    }

    private void Hide(SceneObject[] panels, bool banner)
    {
        HideAll(panels);
        if (banner && bannerView != null) Adverts.Hide(bannerView);
    }

    private void Hide(SceneObject? panel, bool banner)
    {
        panel?.SetActive(false);
        if (banner && bannerView != null) Adverts.Hide(bannerView);
    }

    private static void HideAll(SceneObject[] panels)
    {
        for (int i = 0; i < panels.Length; i++) panels[i]?.SetActive(false);
    }
}
