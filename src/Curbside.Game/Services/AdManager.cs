using Curbside.Game.Core;

namespace Curbside.Game.Services;

/// <summary>
/// The rewarded-advert service. Until the advert networks are in, no advert is ever ready: a request is logged
/// and grants nothing, which is the documented outcome of an advert that could not be shown.
/// </summary>
public sealed class AdManager : RunLongManager<AdManager>
{
    /// <summary>Asks for a rewarded advert for a reward ("Revive", "DoubleCoins", "FuelRefill").</summary>
    public void RequestRewarded(string reward) => Run.Log.Info($"Rewarded advert for {reward} is not available");
}
