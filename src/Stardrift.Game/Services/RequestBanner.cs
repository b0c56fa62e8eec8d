using Stardrift.Host.Platform;
using Stardrift.Host.Scenes;

namespace Stardrift.Game.Services;

/// <summary>A banner of its own: made and loaded on start (so it shows once its advert arrives), shown and hidden by buttons.</summary>
public sealed class RequestBanner : Behaviour
{
    public BannerView? bannerView;
    public string adUnitId = GameConfiguration.BannerAdUnitId;

    protected override void OnStart()
    {
        var adverts = World.Platform.Banners;
        bannerView = adverts.CreateBanner(adUnitId, BannerSize.FullWidth, BannerPosition.Bottom);
        adverts.Load(bannerView, adverts.BuildRequest());
    }

    public void Show()
    {
        if (bannerView != null) World.Platform.Banners.Show(bannerView);
    }

    public void Hide()
    {
        if (bannerView != null) World.Platform.Banners.Hide(bannerView);
    }
}
