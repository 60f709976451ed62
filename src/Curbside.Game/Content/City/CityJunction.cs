using System.Numerics;

namespace Curbside.Game.Content.City;

/// <summary>
/// A junction: the square where two grid lines cross. <see cref="Roads"/> holds the road leaving each side
/// (index by <see cref="CitySide"/>: 0 south, 1 east, 2 north, 3 west), -1 where there is none.
/// </summary>
public sealed class CityJunction
{
    public int Id { get; init; }
    public int Column { get; init; }
    public int Row { get; init; }
    public Vector3 Position { get; init; }
    public CityRect Rect { get; init; }
    public int[] Roads { get; init; } = { -1, -1, -1, -1 };
    public int ArmCount => Roads.Count(r => r >= 0);
}
