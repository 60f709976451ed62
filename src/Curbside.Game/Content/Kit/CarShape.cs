namespace Curbside.Game.Content.Kit;

/// <summary>
/// Measurements of one body style in metres, in the car's own axes: x right, y up from the ground, z forward,
/// origin on the ground under the middle of the car.
/// </summary>
internal sealed class CarShape
{
    public float Length = 4.5f;
    public float Width = 1.82f;
    public float Bottom = 0.3f;
    public float Belt = 0.95f;
    public float Roof = 1.47f;

    /// <summary>Where the windscreen meets the bonnet and the roof, and where the rear glass meets roof and boot.</summary>
    public float ScreenBase = 0.95f, ScreenTop = 0.3f, RoofRear = -0.75f, RearGlassBase = -1.3f;

    public float FrontAxle = 1.4f, RearAxle = -1.38f;
    public float WheelRadius = 0.34f, WheelWidth = 0.23f, Track = 0.78f;
    public int DoorCount = 4;

    /// <summary>Door edges: front door from <see cref="DoorFront"/> back to <see cref="DoorSplit"/>, rear door on to <see cref="DoorRear"/>.</summary>
    public float DoorFront = 0.98f, DoorSplit = 0.01f, DoorRear = -0.98f;

    public bool OpenBed;

    /// <summary>Solid load area behind the rear doors instead of windows.</summary>
    public bool PanelVan;
    public float Mass = 1300f;

    public float Nose => Length * 0.5f;
    public float Tail => -Length * 0.5f;
    public float WellTop => WheelRadius * 2f + 0.05f;

    public static CarShape For(CarStyle style) => style switch
    {
        CarStyle.Hatchback => new CarShape
        {
            Length = 4.0f, Width = 1.76f, Belt = 0.93f, Roof = 1.5f,
            ScreenBase = 0.85f, ScreenTop = 0.2f, RoofRear = -1.55f, RearGlassBase = -1.92f,
            FrontAxle = 1.25f, RearAxle = -1.25f, WheelRadius = 0.32f, Track = 0.76f,
            DoorFront = 0.87f, DoorSplit = -0.05f, DoorRear = -0.87f, Mass = 1150f,
        },
        CarStyle.Coupe => new CarShape
        {
            Length = 4.4f, Width = 1.84f, Belt = 0.88f, Roof = 1.34f,
            ScreenBase = 0.8f, ScreenTop = -0.05f, RoofRear = -0.8f, RearGlassBase = -1.45f,
            FrontAxle = 1.4f, RearAxle = -1.35f, WheelRadius = 0.34f, Track = 0.8f,
            DoorCount = 2, DoorFront = 0.98f, DoorSplit = -0.35f, DoorRear = -0.35f, Mass = 1250f,
        },
        CarStyle.Van => new CarShape
        {
            Length = 4.9f, Width = 1.96f, Bottom = 0.34f, Belt = 1.08f, Roof = 2.05f,
            ScreenBase = 1.55f, ScreenTop = 1.0f, RoofRear = -2.4f, RearGlassBase = -2.45f,
            FrontAxle = 1.65f, RearAxle = -1.6f, WheelRadius = 0.36f, WheelWidth = 0.24f, Track = 0.84f,
            DoorFront = 1.22f, DoorSplit = 0.3f, DoorRear = -0.8f, PanelVan = true, Mass = 1900f,
        },
        CarStyle.Pickup => new CarShape
        {
            Length = 5.1f, Width = 1.92f, Bottom = 0.4f, Belt = 1.08f, Roof = 1.78f,
            ScreenBase = 1.1f, ScreenTop = 0.5f, RoofRear = -0.78f, RearGlassBase = -0.84f,
            FrontAxle = 1.65f, RearAxle = -1.55f, WheelRadius = 0.38f, WheelWidth = 0.26f, Track = 0.82f,
            DoorFront = 1.2f, DoorSplit = 0.22f, DoorRear = -0.78f, OpenBed = true, Mass = 1800f,
        },
        _ => new CarShape(),
    };
}
