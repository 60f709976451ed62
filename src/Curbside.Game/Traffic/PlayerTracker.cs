using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Traffic;

/// <summary>
/// Keeps hold of the player's taxi for the city's managers: set by the scene, or found by the "Player" tag at most
/// once a second while it is missing (the taxi may be spawned, destroyed and spawned again).
/// </summary>
public sealed class PlayerTracker
{
    public const string PlayerTag = "Player";
    private const int SearchEveryFrames = 60;

    private Transform? _player;
    private int _lastSearch = -1000;

    public Transform? Current
    {
        get => _player is { } p && !p.GameObject.IsDestroyed ? p : null;
        set => _player = value;
    }

    /// <summary>The taxi, looking it up again if it went away; <paramref name="frame"/> paces the search.</summary>
    public Transform? Refresh(Engine engine, int frame)
    {
        if (Current is { } p) return p;
        _player = null;
        if (frame - _lastSearch < SearchEveryFrames) return null;
        _lastSearch = frame;
        _player = engine.FindWithTag(PlayerTag)?.Transform;
        return _player;
    }
}
