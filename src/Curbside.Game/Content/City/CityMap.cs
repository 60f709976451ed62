using Curbside.Platform.Navigation;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.City;

/// <summary>On the city's root object ("Map"): the layout it was built from and its navigation mesh, for game code to read.</summary>
public sealed class CityMap : Component
{
    public CityLayout? Layout { get; set; }
    public NavMesh? NavMesh { get; set; }

    /// <summary>The building walls: a window-grid texture whose lit panes glow after dark ("_WindowGlow").</summary>
    public Material? Facades { get; set; }

    /// <summary>The glass of the street lamps; its emission lights them after dark.</summary>
    public Material? Lamps { get; set; }

    /// <summary>The pools of lamp light on the ground: invisible by day, their alpha rises at dusk.</summary>
    public Material? LampPools { get; set; }
}
