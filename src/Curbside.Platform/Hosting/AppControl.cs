using Curbside.Platform.Storage;

namespace Curbside.Platform.Hosting;

/// <summary>The application: quitting, opening links, network reachability.</summary>
public sealed class AppControl
{
    private readonly GameLog _log;
    private readonly Action<Uri>? _opener;
    private readonly Func<NetworkReachability>? _reachability;

    internal AppControl(GameLog log, Action<Uri>? opener, Func<NetworkReachability>? reachability)
    {
        _log = log;
        _opener = opener;
        _reachability = reachability;
    }

    /// <summary>Set once the game asked to quit; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    public NetworkReachability InternetReachability => _reachability?.Invoke() ?? NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Quit()
    {
        _log.Info("Application quit requested");
        QuitRequested = true;
    }

    /// <summary>
    /// Opens a web address with the desktop's opener. Only absolute http and https addresses are accepted:
    /// anything else could start a program or open a local file, so it is refused and logged.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            _log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        _log.Info($"Opening {uri.AbsoluteUri}");
        try
        {
            _opener?.Invoke(uri);
            return true;
        }
        catch (Exception ex)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }
}
