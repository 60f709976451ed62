namespace Curbside.Game.Core;

/// <summary>
/// The game's random draws on the run's seeded generator. List picks draw from 0 up to but not including
/// count − 1, so the last element is never drawn and a list of one yields its element; float draws are closed.
/// </summary>
public static class GameRandom
{
    /// <summary>An index from 0 up to but not including count − 1 (0 for lists of one or none).</summary>
    public static int IndexUpToLast(Random random, int count) => count <= 1 ? 0 : random.Next(0, count - 1);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/>; min when they are equal.</summary>
    public static int Range(Random random, int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public static float Range(Random random, float min, float max)
    {
        const int steps = (1 << 24) - 1;
        return min + (max - min) * (random.Next(0, steps + 1) / (float)steps);
    }
}
