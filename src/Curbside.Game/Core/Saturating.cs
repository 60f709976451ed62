namespace Curbside.Game.Core;

/// <summary>
/// The rule that cash and experience stop at the 32-bit limits. Every change in the game is written as
/// "field += amount" or "field -= amount", which wraps round in 32 bits before the setter sees it: a value
/// near the top that turns into one near the bottom (or the other way) by less than <see cref="MaxChange"/>
/// across the limit is such a wrap, and is replaced by the limit it passed. Any other assignment is kept as
/// given, so setting a value directly (a new record, a tour, a test) works as it always did.
/// </summary>
public static class Saturating
{
    /// <summary>Largest single change read as a wrap: no price, fine or reward comes near a billion.</summary>
    public const long MaxChange = 1L << 30;

    private const long Range = 1L << 32;

    /// <summary>The value to keep when a field holding <paramref name="old"/> is assigned <paramref name="assigned"/>.</summary>
    public static int Assign(int old, int assigned)
    {
        if (old >= 0 && assigned < 0 && (long)assigned - old + Range <= MaxChange) return int.MaxValue;
        if (old < 0 && assigned >= 0 && (long)old - assigned + Range <= MaxChange) return int.MinValue;
        return assigned;
    }
}
