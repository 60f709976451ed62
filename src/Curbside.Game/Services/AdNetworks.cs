namespace Curbside.Game.Services;

/// <summary>The advert networks: the video network shows by placement id, the mobile network loads advert objects by ad unit.</summary>
public enum AdNetworks
{
    VantelAds = 0,
    Admob = 1,
}
