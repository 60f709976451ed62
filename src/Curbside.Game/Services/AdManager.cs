using Curbside.Platform.Scenes;

namespace Curbside.Game.Services;

/// <summary>
/// The rewarded-advert service. Until the advert networks are in, no advert is ever ready: a request is logged
/// and grants nothing, which is the documented outcome of an advert that could not be shown.
/// </summary>
public sealed class AdManager : Component
{
    public static AdManager? instance;

    protected override void Awake()
    {
        if (instance is null) instance = this;
        else if (instance != this) Destroy(GameObject);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Asks for a rewarded advert for a reward ("Revive", "DoubleCoins", "FuelRefill").</summary>
    public void RequestRewarded(string reward) => Run.Log.Info($"Rewarded advert for {reward} is not available");
}
