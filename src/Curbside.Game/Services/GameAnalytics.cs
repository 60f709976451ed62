using Curbside.Platform.Core;
using Curbside.Platform.Services;

namespace Curbside.Game.Services;

/// <summary>Logs analytics events through the run's analytics client, when one is installed.</summary>
public static class GameAnalytics
{
    public static void LogEvent(Engine engine, string name) => engine.FindSystem<IAnalyticsClient>()?.LogEvent(name);

    public static void LogEvent(Engine engine, string name, string parameterName, string parameterValue) =>
        engine.FindSystem<IAnalyticsClient>()?.LogEvent(name, parameterName, parameterValue);
}
