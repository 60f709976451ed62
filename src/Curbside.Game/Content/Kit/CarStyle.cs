namespace Curbside.Game.Content.Kit;

/// <summary>Body shapes the car builder makes.</summary>
public enum CarStyle
{
    Sedan,
    Hatchback,
    Van,
    Police,
    Coupe,
    Pickup,
}
