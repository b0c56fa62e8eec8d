namespace Stardrift.Host.Platform;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    /// <summary>Along the bottom edge of the game's screen.</summary>
    Bottom,
    /// <summary>Along the top edge of the game's screen.</summary>
    Top,
}

/// <summary>A banner's size; the game only uses the banner that spans the screen's full width.</summary>
public enum BannerSize
{
    /// <summary>As wide as the game's screen.</summary>
    FullWidth,
}

/// <summary>An advert request; the game always sends the default one.</summary>
public sealed class AdvertRequest;

/// <summary>One banner made by the advert service. It shows its advert once loaded, unless it is hidden.</summary>
public sealed class BannerView
{
    internal BannerView(string adUnitId, BannerSize size, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    /// <summary>The advert unit the banner was made for ("" when none was given).</summary>
    public string AdUnitId { get; }
    /// <summary>How big the banner is.</summary>
    public BannerSize Size { get; }
    /// <summary>Which edge of the screen the banner sits along.</summary>
    public BannerPosition Position { get; }

    /// <summary>An advert has arrived.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Hidden by the game; a hidden banner can be shown again.</summary>
    public bool IsHidden { get; internal set; }

    /// <summary>What the player sees: a loaded banner that is not hidden.</summary>
    public bool IsVisible => IsLoaded && !IsHidden;
}

/// <summary>The banner advert service.</summary>
public interface IBannerAdverts
{
    /// <summary>Makes a banner; nothing is shown until an advert is loaded into it.</summary>
    BannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position);

    /// <summary>A fresh request for <see cref="Load"/>.</summary>
    AdvertRequest BuildRequest();

    /// <summary>Fetches an advert; once it arrives the banner is visible unless it has been hidden.</summary>
    void Load(BannerView banner, AdvertRequest request);

    /// <summary>Shows the banner again after <see cref="Hide"/>; it is visible once loaded.</summary>
    void Show(BannerView banner);

    /// <summary>Hides the banner; it stays loaded and can be shown again.</summary>
    void Hide(BannerView banner);

    /// <summary>Takes the banner away for good; the service forgets it.</summary>
    void Destroy(BannerView banner);

    /// <summary>Every banner made and not destroyed, in the order they were made.</summary>
    IReadOnlyList<BannerView> Banners { get; }
}

/// <summary>
/// Banners without a network: the game's own house advert is "fetched" at once. The desktop draws every visible
/// banner as a strip along its edge of the window.
/// </summary>
public sealed class LocalBannerAdverts : IBannerAdverts
{
    private readonly List<BannerView> _banners = new();

    /// <summary>Load requests fail, as without a network: banners stay empty.</summary>
    public bool Offline { get; set; }

    /// <inheritdoc/>
    public IReadOnlyList<BannerView> Banners => _banners;

    /// <inheritdoc/>
    public BannerView CreateBanner(string adUnitId, BannerSize size, BannerPosition position)
    {
        var banner = new BannerView(adUnitId ?? "", size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <inheritdoc/>
    public AdvertRequest BuildRequest() => new();

    /// <summary>Loads the house advert at once, so the banner shows unless hidden; nothing while <see cref="Offline"/>.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="banner"/> is null.</exception>
    public void Load(BannerView banner, AdvertRequest request)
    {
        ArgumentNullException.ThrowIfNull(banner);
        if (!Offline) banner.IsLoaded = true;
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentNullException"><paramref name="banner"/> is null.</exception>
    public void Show(BannerView banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        banner.IsHidden = false;
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentNullException"><paramref name="banner"/> is null.</exception>
    public void Hide(BannerView banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        banner.IsHidden = true;
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentNullException"><paramref name="banner"/> is null.</exception>
    public void Destroy(BannerView banner)
    {
        ArgumentNullException.ThrowIfNull(banner);
        banner.IsHidden = true;
        _banners.Remove(banner);
    }
}
