/*
 * Turns the optional settings file and the command-line fill text into one immutable pair of
 * network settings, video and mobile. Load reads the file and hands its text to Parse, which walks
 * the networks and leaves each one's properties to ParseNetwork. WithFills then layers the command
 * line over an existing instance, so it has to be called on the result of Load for the command
 * line to win. Parse and WithFills return either settings or an error, never both, and one bad
 * entry rejects the whole input. Load logs such an error and falls back to the defaults.
 */
using System.Globalization;
using System.Text.Json;
using Curbside.Platform.Storage;

namespace Curbside.Platform.Services;

/// <summary>
/// How the two local advert networks behave, from "adverts.json" in the data folder and then the command line's
/// fill setting. The file looks like
/// {"video": {"fill": "fills", "loadDelaySeconds": 1, "advertSeconds": 5}, "mobile": {"fill": "no-fill"}}.
/// A fill setting is a comma-separated list of [video=|mobile=]FILL[@DELAY], for example "fills",
/// "no-fill@0.5" or "video=no-fill,mobile=fills@2"; without a network name an entry sets both.
/// </summary>
public sealed record AdvertSettings
{
    public const string FileName = "adverts.json";
    public const int MaxFileBytes = 16 * 1024;

    /// <summary>
    /// Shared by the file and the command line, so both accept the same spellings in any letter
    /// case.
    /// </summary>
    private static readonly Dictionary<string, AdFill> FillNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["fills"] = AdFill.Fills, ["fill"] = AdFill.Fills,
        ["no-fill"] = AdFill.NoFill, ["nofill"] = AdFill.NoFill,
        ["fails-to-show"] = AdFill.FailsToShow,
        ["closed-early"] = AdFill.ClosedEarly,
    };

    public AdNetworkSettings Video { get; init; } = new();
    public AdNetworkSettings Mobile { get; init; } = new();

    /// <summary>The file's settings, or the defaults (every advert fills) when there is no usable file.</summary>
    public static AdvertSettings Load(string? dataDirectory, GameLog log)
    {
        // No data folder and no file are both normal, so neither logs a warning.
        if (dataDirectory is null) return new AdvertSettings();
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return new AdvertSettings();
            // The size is checked before reading, so an oversized file is never loaded into
            // memory.
            if (info.Length > MaxFileBytes)
            {
                log.Warning($"Advert settings {path} are larger than {MaxFileBytes / 1024} KB; using the defaults (every advert fills).");
                return new AdvertSettings();
            }
            string text;
            using (var stream = SafeDataFile.OpenRegularForReading(path))
            using (var reader = new StreamReader(stream))
                text = reader.ReadToEnd();
            var (settings, error) = Parse(text);
            // Parse sets the settings whenever the error is null, which is what makes the
            // null-forgiving operator valid here.
            if (error is null) return settings!;
            log.Warning($"Advert settings {path}: {error}. Using the defaults (every advert fills); fix or delete the file.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Advert settings {path} could not be read ({ex.Message}); using the defaults.");
        }
        return new AdvertSettings();
    }

    /// <summary>Reads the settings file's text; an error in words when it cannot be used.</summary>
    public static (AdvertSettings? Settings, string? Error) Parse(string json)
    {
        try
        {
            // Nesting deeper than MaxDepth raises JsonException, so it ends up as an ordinary
            // error below.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return (null, "not a JSON object");
            var result = new AdvertSettings();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!IsNetwork(p.Name, out bool video)) return (null, $"unknown network '{p.Name}' (video or mobile)");
                // Starts from the values gathered so far, so properties left out keep their
                // defaults, and a network named twice is merged with the later values winning.
                var (network, error) = ParseNetwork(p.Value, video ? result.Video : result.Mobile);
                if (error is not null) return (null, $"{p.Name}: {error}");
                result = video ? result with { Video = network! } : result with { Mobile = network! };
            }
            return (result, null);
        }
        catch (JsonException ex)
        {
            return (null, $"not readable JSON ({ex.Message})");
        }
    }

    private static (AdNetworkSettings?, string?) ParseNetwork(JsonElement e, AdNetworkSettings start)
    {
        if (e.ValueKind != JsonValueKind.Object) return (null, "not a JSON object");
        var s = start;
        foreach (var p in e.EnumerateObject())
        {
            // Property names must match case exactly, unlike network and fill names. A known name
            // with a bad value fails its guard and falls to the default case, the same as an
            // unknown name.
            switch (p.Name)
            {
                case "fill" when p.Value.ValueKind == JsonValueKind.String && FillNames.TryGetValue(p.Value.GetString()!, out var fill):
                    s = s with { Fill = fill };
                    break;
                case "loadDelaySeconds" when Seconds(p.Value) is { } delay:
                    s = s with { LoadDelaySeconds = delay };
                    break;
                // A zero delay is allowed but a zero length is not. The test runs on the converted
                // float, so 1e-50, which rounds to 0, is refused too.
                case "advertSeconds" when Seconds(p.Value) is { } length && length > 0f:
                    s = s with { AdvertSeconds = length };
                    break;
                default:
                    return (null, $"'{p.Name}' is unknown or has a bad value (fill: fills, no-fill, fails-to-show or closed-early; loadDelaySeconds, advertSeconds: 0 to {AdNetworkSettings.MaxSeconds})");
            }
        }
        return (s, null);
    }

    /// <summary>
    /// Null stands for both a wrong type and a number out of range, so callers need only one
    /// pattern test.
    /// </summary>
    private static float? Seconds(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && d >= 0 && d <= AdNetworkSettings.MaxSeconds ? (float)d : null;

    /// <summary>Applies a command-line fill setting; an error in words when it cannot be read.</summary>
    public (AdvertSettings? Settings, string? Error) WithFills(string fills)
    {
        var result = this;
        var entries = fills.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (entries.Length == 0) return (null, "the advert fill is empty");
        foreach (var entry in entries)
        {
            string body = entry;
            // Null means that the entry names no network and applies to both.
            bool? video = null;
            int eq = entry.IndexOf('=');
            if (eq >= 0)
            {
                if (!IsNetwork(entry[..eq].Trim(), out bool v)) return (null, $"unknown advert network '{entry[..eq]}' (video or mobile)");
                video = v;
                body = entry[(eq + 1)..].Trim();
            }
            string fillName = body;
            float? delay = null;
            int at = body.IndexOf('@');
            if (at >= 0)
            {
                fillName = body[..at];
                // The invariant culture keeps "0.5" readable whatever the machine's locale. The
                // range test is written as a negation so that NaN, which fails every comparison,
                // is rejected.
                if (!float.TryParse(body[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out float d)
                    || !(d >= 0f && d <= AdNetworkSettings.MaxSeconds))
                    return (null, $"bad load delay in '{entry}' (seconds, 0 to {AdNetworkSettings.MaxSeconds})");
                delay = d;
            }
            if (!FillNames.TryGetValue(fillName, out var fill))
                return (null, $"unknown advert fill '{fillName}' (fills, no-fill, fails-to-show, closed-early)");
            // Without an @ part the network keeps the delay it already had, for instance from the
            // file.
            AdNetworkSettings Apply(AdNetworkSettings n) => n with { Fill = fill, LoadDelaySeconds = delay ?? n.LoadDelaySeconds };
            // Null passes this test and the next, while true passes only this one and false only
            // the next.
            if (video != false) result = result with { Video = Apply(result.Video) };
            if (video != true) result = result with { Mobile = Apply(result.Mobile) };
        }
        return (result, null);
    }

    private static bool IsNetwork(string name, out bool video)
    {
        // The out value means something only when the method returns true; it is false for mobile
        // and for unknown names alike.
        video = string.Equals(name, LocalVideoAdNetwork.NetworkName, StringComparison.OrdinalIgnoreCase);
        return video || string.Equals(name, LocalMobileAdNetwork.NetworkName, StringComparison.OrdinalIgnoreCase);
    }
}
