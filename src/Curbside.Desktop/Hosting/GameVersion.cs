using System.Reflection;

namespace Curbside.Desktop.Hosting;

/// <summary>
/// The game's version, from the Version property in Directory.Build.props (stamped into every assembly at build
/// time). --version, the window title, the log's first line and crash reports all read it here, so they agree.
/// </summary>
public static class GameVersion
{
    public const string ProductName = "Curbside";

    /// <summary>The version text, for example "0.1.0".</summary>
    public static string Text { get; } = Read();

    /// <summary>"Curbside 0.1.0": the window title and the first line of every log.</summary>
    public static string Title => $"{ProductName} {Text}";

    private static string Read()
    {
        var assembly = typeof(GameVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational)) return informational;
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
