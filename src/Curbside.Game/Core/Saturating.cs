namespace Curbside.Game.Core;

/// <summary>
/// The rule that cash and experience stop at the 32-bit limits. Every change in the game is written as
/// "field += amount" or "field -= amount", which wraps round in 32 bits before the setter sees it. An addition
/// of any 32-bit amount moves the value by at most half the range without wrapping, so a new value more than
/// half the range away with the sign flipped can only be a wrap: it is replaced by the limit it passed.
/// </summary>
public static class Saturating
{
    /// <summary>The value to keep when a field holding <paramref name="old"/> is assigned <paramref name="assigned"/>.</summary>
    public static int Assign(int old, int assigned)
    {
        long change = (long)assigned - old;
        if (old >= 0 && assigned < 0 && change < int.MinValue) return int.MaxValue;
        if (old < 0 && assigned >= 0 && change > int.MaxValue) return int.MinValue;
        return assigned;
    }

    /// <summary>old + amount, held at the 32-bit limits.</summary>
    public static int Add(int old, int amount) => (int)Math.Clamp((long)old + amount, int.MinValue, int.MaxValue);
}
