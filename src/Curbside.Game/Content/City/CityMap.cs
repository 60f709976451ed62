using Curbside.Platform.Navigation;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.City;

/// <summary>On the city's root object ("Map"): the layout it was built from and its navigation mesh, for game code to read.</summary>
public sealed class CityMap : Component
{
    public CityLayout? Layout { get; set; }
    public NavMesh? NavMesh { get; set; }
}
