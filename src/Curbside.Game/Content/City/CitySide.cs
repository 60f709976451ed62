namespace Curbside.Game.Content.City;

/// <summary>Sides of a block or junction; the outward direction of each is given by <see cref="CitySides.Outward"/>.</summary>
public enum CitySide
{
    South = 0,
    East = 1,
    North = 2,
    West = 3,
}
