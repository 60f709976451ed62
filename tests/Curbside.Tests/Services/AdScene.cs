using Curbside.Game.Services;
using Curbside.Platform.Audio;
using Curbside.Platform.Input;
using Curbside.Platform.Services;
using Curbside.Tests.Hud;

namespace Curbside.Tests.Services;

/// <summary>
/// The driving screen's test scene with the game's advert manager, its card and the two local advert networks,
/// set to the fills a test asks for.
/// </summary>
public sealed class AdScene : IDisposable
{
    private AdScene(HudScene hud) => Hud = hud;

    public HudScene Hud { get; }
    public AdManager AM => AdManager.instance!;
    public AdvertCard Card => AM.GetComponentInChildren<AdvertCard>()!;
    public LocalVideoAdNetwork Video => (LocalVideoAdNetwork)Hud.Run.Engine.FindSystem<IVideoAdNetwork>()!;
    public LocalMobileAdNetwork Mobile => (LocalMobileAdNetwork)Hud.Run.Engine.FindSystem<IMobileAdNetwork>()!;
    public LocalEventLog Events => Hud.Run.Engine.FindSystem<LocalEventLog>()!;
    public float MasterVolume => Hud.Run.Engine.GetSystem<AudioSystem>().MasterVolume;

    /// <summary>Builds the scene with the networks' fills set before the manager initialises them.</summary>
    public static AdScene Create(AdFill video = AdFill.Fills, AdFill mobile = AdFill.Fills, bool consent = false,
        AdNetworks first = AdNetworks.VantelAds, float loadDelay = 0.5f, float advertSeconds = 2f)
    {
        var hud = HudScene.Create();
        var s = new AdScene(hud);
        s.Video.Settings = new AdNetworkSettings { Fill = video, LoadDelaySeconds = loadDelay, AdvertSeconds = advertSeconds };
        s.Mobile.Settings = new AdNetworkSettings { Fill = mobile, LoadDelaySeconds = loadDelay, AdvertSeconds = advertSeconds };
        s.AM.FirstPriority_Rewarded = first;
        if (consent)
        {
            hud.Run.Engine.Prefs.SetInt(AdManager.ConsentPreference, 1);
            // The consent answer initialises again, as the consent buttons do.
            s.AM.InitializeAllAds();
        }
        hud.Settle(120);
        return s;
    }

    public void Step(int frames = 1) => Hud.Run.Step(frames);

    /// <summary>Lets the advert on the card play to its reward, then closes it with the card's key.</summary>
    public void WatchAndClose()
    {
        Assert.True(Hud.Run.Host.StepUntil(() => Card.Advert is { Earned: true }, 60 * 30), "no advert earned its reward");
        Hud.Input.Tap(Key.Enter);
        Step(3);
    }

    public void Dispose() => Hud.Dispose();
}
