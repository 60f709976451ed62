using Curbside.Platform.Core;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Traffic;

/// <summary>The vehicles sounding a siren right now; traffic makes way for them. Police cars add and remove themselves.</summary>
public sealed class SirenRegistry : IEngineSystem
{
    private readonly List<Transform> _active = new();

    public IReadOnlyList<Transform> Active => _active;

    public void Add(Transform vehicle)
    {
        if (!_active.Contains(vehicle)) _active.Add(vehicle);
    }

    public void Remove(Transform vehicle) => _active.Remove(vehicle);
}
