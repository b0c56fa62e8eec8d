namespace Stardrift.Host.Platform;

/// <summary>What the game may ask of the device: its language, its screen, quitting, and the outside services.</summary>
public sealed class PlatformInfo
{
    public PlatformInfo(World world) => Videos = new LocalRewardedVideo(world);

    /// <summary>The system language's English name, e.g. "English" or "Russian".</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>The game's screen in pixels (the letterboxed portrait area of the window).</summary>
    public int ScreenWidth { get; set; } = 720;
    public int ScreenHeight { get; set; } = 1280;

    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public IGameServices GameServices { get; set; } = new OfflineGameServices();

    public IBannerAdverts Banners { get; set; } = new LocalBannerAdverts();

    public IWebBrowser Browser { get; set; } = new NoWebBrowser();

    /// <summary>Rewarded videos; the stand-in plays the game's own video on the world's real time.</summary>
    public IRewardedVideo Videos { get; set; }
}
