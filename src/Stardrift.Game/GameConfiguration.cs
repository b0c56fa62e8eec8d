namespace Stardrift.Game;

/// <summary>The game's fixed configuration values: identifiers the outside services know the game by.</summary>
public static class GameConfiguration
{
    /// <summary>The bottom banner's ad unit, shared by every banner of the game.</summary>
    public const string BannerAdUnitId = "stardrift-bottom-banner";

    /// <summary>The rewarded-video placement for continues and gem videos.</summary>
    public const string RewardedVideoZoneId = "stardrift-rewarded";

}
