using Curbside.Game.Core;

namespace Curbside.Game.Services;

/// <summary>
/// The rewarded-advert service. Until the advert networks are in, no advert is ever ready: a request is logged
/// and grants nothing, which is the documented outcome of an advert that could not be shown.
/// </summary>
public sealed class AdManager : RunLongManager<AdManager>
{
    /// <summary>
    /// Initialises the advert networks with the stored consent answer; called again after each answer. Until the
    /// networks are in, none is ever ready.
    /// </summary>
    public void InitializeAllAds() => Run.Log.Info("Advert networks are not ready");

    /// <summary>Asks for a rewarded advert for a reward ("Revive", "DoubleCoins", "FuelRefill").</summary>
    public void RequestRewarded(string reward) => Run.Log.Info($"Rewarded advert for {reward} is not available");
}
