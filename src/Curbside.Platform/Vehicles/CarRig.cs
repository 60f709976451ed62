using System.Numerics;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Platform.Vehicles;

/// <summary>
/// The moving parts of a car model as its builder made them: wheels on pivots, doors, entrances, seats, lamps and
/// the interior camera anchor. The vehicle controller turns and spins the wheels and lights the lamps through it;
/// the game's door manager takes its doors, entrances and seats from it.
/// </summary>
public sealed class CarRig : Component
{
    /// <summary>Wheels in the order front-left, front-right, rear-left, rear-right.</summary>
    public List<WheelRig> Wheels { get; } = new();

    /// <summary>Door pivots: 0 front-left, 1 front-right, 2 rear-left, 3 rear-right (fewer on smaller cars).</summary>
    public List<Transform> Doors { get; } = new();

    /// <summary>Where a client stands to get in; names start with "L" on the left side.</summary>
    public List<Transform> Entrances { get; } = new();

    /// <summary>0 rear-left seat, 1 rear-right seat.</summary>
    public List<Transform> Seats { get; } = new();

    public List<LampRig> Lamps { get; } = new();

    public Transform? InteriorCameraAnchor { get; set; }

    /// <summary>The object that carries the body's collider.</summary>
    public GameObject? BodyColliderObject { get; set; }

    /// <summary>Outer size of the body (width, height, length) in metres.</summary>
    public Vector3 BodySize { get; set; } = new(1.8f, 1.4f, 4.4f);

    /// <summary>Mass in kilograms the vehicle controller gives the body.</summary>
    public float Mass { get; set; } = 1300f;
}

/// <summary>One wheel: the pivot steers and carries the suspension offset and camber, the spin child rolls.</summary>
public sealed class WheelRig
{
    public required Transform Pivot { get; init; }
    public required Transform Spin { get; init; }
    public float Radius { get; init; } = 0.34f;
    public bool Front { get; init; }
    public bool Left { get; init; }

    /// <summary>Pivot position in the car's local space at rest.</summary>
    public Vector3 RestLocalPosition { get; init; }
}

public enum LampKind
{
    HeadLow,
    HeadHigh,
    Brake,
    Reverse,
    IndicatorLeft,
    IndicatorRight,
    TaxiSign,
}

/// <summary>A lamp: its renderer shows the off or the lit material.</summary>
public sealed class LampRig
{
    public required LampKind Kind { get; init; }
    public required MeshRenderer Renderer { get; init; }
    public required Material Off { get; init; }
    public required Material On { get; init; }

    public void Set(bool lit) => Renderer.Material = lit ? On : Off;
}
