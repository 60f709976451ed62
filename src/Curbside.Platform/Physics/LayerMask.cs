namespace Curbside.Platform.Physics;

/// <summary>Bit masks over the 32 object layers (<see cref="Scenes.GameObject.Layer"/>).</summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>A mask holding the given layers (values outside 0..31 are ignored).</summary>
    public static int Of(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
            if (l is >= 0 and < 32) mask |= 1 << l;
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;
}
