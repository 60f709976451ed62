using Curbside.Platform.Display;
using Curbside.Platform.Hosting;

namespace Curbside.Platform.Core;

/// <summary>What a host hands the engine when a run starts.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder of the preference file and the log; null keeps preferences in memory and logs to the console only.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    /// <summary>The display; null gives a virtual 1920 × 1080 display with 4096 MB of graphics memory.</summary>
    public IDisplayBackend? Display { get; init; }

    public bool LogToConsole { get; init; } = true;

    /// <summary>The log's first line (the game's name and version), written before anything else logs; null writes none.</summary>
    public string? LogHeader { get; init; }

    /// <summary>Hands a checked http(s) address to the desktop; null only logs it.</summary>
    public Action<Uri>? UrlOpener { get; init; }

    /// <summary>Tells whether the network is reachable; null reports it reachable.</summary>
    public Func<NetworkReachability>? Reachability { get; init; }
}
