using Curbside.Game.Jobs;
using Curbside.Platform.Scenes;
using Curbside.Platform.UI;

namespace Curbside.Game.View;

/// <summary>
/// Of the customers shown on the minimap, only the nearest offered one is pinned to the map's border when out of
/// view (every offered customer pinned would ring the map with icons); the others show only inside the map.
/// Runs on the job cycle's object, a few times a second.
/// </summary>
public sealed class CustomerPins : Component
{
    public const float RefreshSeconds = 0.25f;

    private MissionManager? _mm;
    private float _wait;

    protected override void Start() => _mm = GetComponent<MissionManager>();

    protected override void Update()
    {
        _wait -= Time.UnscaledDeltaTime;
        if (_wait > 0f || _mm?.Player is not { } player) return;
        _wait = RefreshSeconds;
        MinimapMarker? nearest = null;
        float best = float.MaxValue;
        foreach (var p in _mm.Pickups)
        {
            var marker = p.GetComponent<MinimapMarker>();
            if (marker is null) continue;
            marker.PinToBorder = false;
            if (!p.ActiveInHierarchy) continue;
            float d = System.Numerics.Vector3.DistanceSquared(p.Transform.Position, player.Position);
            if (d < best) (best, nearest) = (d, marker);
        }
        if (nearest is not null) nearest.PinToBorder = true;
    }
}
