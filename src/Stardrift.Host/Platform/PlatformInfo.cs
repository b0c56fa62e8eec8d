namespace Stardrift.Host.Platform;

/// <summary>What the game may ask of the device: its language, its screen, quitting, and the outside services.</summary>
public sealed class PlatformInfo
{
    internal PlatformInfo(World world)
    {
        Videos = new LocalRewardedVideo(world);
        ServicesDoor = new GameServicesDoor(world);
    }

    /// <summary>The system language's English name, e.g. "English" or "Russian".</summary>
    public string SystemLanguage { get; set; } = "English";

    /// <summary>The game's screen in pixels (the letterboxed portrait area of the window).</summary>
    public int ScreenWidth { get; set; } = 720;
    /// <summary>The game's screen height in pixels; see <see cref="ScreenWidth"/>.</summary>
    public int ScreenHeight { get; set; } = 1280;

    /// <summary>Whether the program's window smooths its edges by multisampling unless the player chose otherwise:
    /// not where the picture is drawn in software, where it would double the cost of every frame.</summary>
    public bool MultisamplingByDefault { get; set; } = true;

    /// <summary>The game asked to quit; the window closes after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the program to quit at the end of the frame; headless, nothing else happens.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// The game services. The game gets the world's door to them (<see cref="ServicesDoor"/>), through which every
    /// answer arrives with a frame's input; setting them installs the program's services behind that door
    /// (<see cref="OutsideGameServices"/>, offline until set).
    /// </summary>
    public IGameServices GameServices
    {
        get => ServicesDoor;
        set => ServicesDoor.Outside = value;
    }

    /// <summary>The program's own services behind the door: the program pumps them, draws their screens.</summary>
    public IGameServices OutsideGameServices => ServicesDoor.Outside;

    /// <summary>The door between the game and its services.</summary>
    public GameServicesDoor ServicesDoor { get; }

    /// <summary>The score server the game services talk to, or null when they are local.</summary>
    public string? ScoreServerAddress { get; set; }

    /// <summary>The banner advert service; the world starts with the local stand-in (<see cref="LocalBannerAdverts"/>).</summary>
    public IBannerAdverts Banners { get; set; } = new LocalBannerAdverts();

    /// <summary>Opens web pages outside the game; the world starts with <see cref="NoWebBrowser"/>, which opens nothing.</summary>
    public IWebBrowser Browser { get; set; } = new NoWebBrowser();

    /// <summary>Rewarded videos; the world starts with the stand-in that plays the game's own video on its real time.</summary>
    public IRewardedVideo Videos { get; set; }

    /// <summary>With the frame's input: the services that answer later tell their results now, never from the middle
    /// of another object's step.</summary>
    internal void DeliverResults()
    {
        ((IDeliversResults)ServicesDoor).DeliverResults();
        (Videos as IDeliversResults)?.DeliverResults();
    }
}

/// <summary>A service that answers some requests later: it delivers those answers when the world asks, once a frame,
/// with the frame's input.</summary>
internal interface IDeliversResults
{
    void DeliverResults();
}
