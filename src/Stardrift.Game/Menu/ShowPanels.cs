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
    public void ShowLevel1Stats() => Show(Level1Stats, Level1StatsAD);
    public void HideLevel1StatsPanel() => Hide(Level1Stats, Level1StatsAD);
    public void ShowLevel2Stats() => Show(Level2Stats, Level2StatsAD);
    public void HideLevel2StatsPanel() => Hide(Level2Stats, Level2StatsAD);
    public void ShowLevel3Stats() => Show(Level3Stats, Level3StatsAD);
    public void HideLevel3StatsPanel() => Hide(Level3Stats, Level3StatsAD);
    public void ShowLevel1ComplitePanel() => Show(Level1Complites, Level1CompliteAD);
    public void HideLevel1ComplitePanel() => Hide(Level1Complites, Level1CompliteAD);
    public void ShowLevel2ComplitePanel() => Show(Level2Complite, Level2CompliteAD);
    public void HideLevel2ComplitePanel() => Hide(Level2Complite, Level2CompliteAD);
    public void ShowLevel3ComplitePanel() => Show(Level3Complite, Level3CompliteAD);
    public void HideLevel3ComplitePanel() => Hide(Level3Complite, Level3CompliteAD);
    public void ShowLevel4ComplitePanel() => Show(Level4Complite, false);
    public void HideLevel4ComplitePanel() => Hide(Level4Complite, false);

    /// <summary>Whether a panel of a run other than the pause panel is up: a level's end, the store, game over, a video
    /// message. (The menu's own panels belong to the menu.)</summary>
    public bool AnyShownBesidesPause() =>
        AnyShown(GameOverPanels) || IsShown(NoMoreRestores)
        || AnyShown(Level1Stats) || AnyShown(Level1Complites) || AnyShown(Level2Stats) || IsShown(Level2Complite)
        || AnyShown(Level3Stats) || IsShown(Level3Complite) || IsShown(Level4Complite) || AnyShown(StorePanels)
        || IsShown(VideoSkipped) || IsShown(NoConnection) || AnyShown(GemVideoSkiped) || AnyShown(NoAdsConnection);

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
