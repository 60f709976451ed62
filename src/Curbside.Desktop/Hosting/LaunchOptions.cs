namespace Curbside.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? Scene { get; init; }
    public int Seed { get; init; }
    public string? Report { get; init; }
    public int GraphicsMemory { get; init; } = 4096;
    public bool Autopilot { get; init; }
    public int Jobs { get; init; }

    /// <summary>Challenge mode: a level number, 0 for every level from the profile's selected one, null for free mode.</summary>
    public int? Challenge { get; init; }

    /// <summary>Seconds of game time after which the taxi is wrecked once (--force-wreck), or null.</summary>
    public double? ForceWreck { get; init; }

    /// <summary>Seconds of game time after which the taxi's wanted level is raised once (--wanted), or null.</summary>
    public double? Wanted { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Folder for the screenshot tour's pictures, or null for a normal run.</summary>
    public string? Screenshots { get; init; }

    /// <summary>How the local advert networks answer ("fills", "video=no-fill,mobile=fills@2"), over the data folder's settings.</summary>
    public string? AdFill { get; init; }

    /// <summary>Benchmark to run instead of the game ("render"), or null.</summary>
    public string? Benchmark { get; init; }
}
