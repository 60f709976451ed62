using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>
/// Installs the desktop's stand-ins for the outside services: the main-thread queue, the local event log, local
/// analytics, the remote configuration read from the data folder, the advert screen and the two local advert
/// networks. Anything already installed (a test's fake, or a host's earlier call) is kept.
/// </summary>
public static class LocalServices
{
    /// <param name="advertFill">A command-line fill setting applied over the data folder's advert settings.</param>
    public static void Install(Engine engine, string? advertFill = null)
    {
        engine.GetSystem<MainThreadQueue>();
        engine.GetSystem<AdvertScreen>();
        var events = engine.FindSystem<LocalEventLog>() ?? engine.AddSystem(new LocalEventLog(engine.DataDirectory, engine.Log));
        if (engine.FindSystem<IAnalyticsClient>() is null) engine.AddSystem<IAnalyticsClient>(new LocalAnalytics(events, engine.Log));
        if (engine.FindSystem<IRemoteConfigClient>() is null) engine.AddSystem<IRemoteConfigClient>(new LocalRemoteConfig(engine.DataDirectory, engine.Log));

        bool needVideo = engine.FindSystem<IVideoAdNetwork>() is null, needMobile = engine.FindSystem<IMobileAdNetwork>() is null;
        if (!needVideo && !needMobile) return;
        var settings = AdvertSettings.Load(engine.DataDirectory, engine.Log);
        if (advertFill is not null)
        {
            var (withFills, error) = settings.WithFills(advertFill);
            if (withFills is not null) settings = withFills;
            else engine.Log.Warning($"Advert fill '{advertFill}' not used: {error}.");
        }
        if (needVideo) engine.AddSystem<IVideoAdNetwork>(new LocalVideoAdNetwork(engine, settings.Video, events));
        if (needMobile) engine.AddSystem<IMobileAdNetwork>(new LocalMobileAdNetwork(engine, settings.Mobile, events));
    }
}
