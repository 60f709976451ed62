using Curbside.Platform.Core;

namespace Curbside.Platform.Services;

/// <summary>The analytics client: events by name, or by name with one text parameter.</summary>
public interface IAnalyticsClient : IEngineSystem
{
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string parameterValue);
}
