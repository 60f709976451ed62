namespace Curbside.Game.Content.Sounds;

/// <summary>Seeded white noise (xorshift), so every synthesised sound is the same on every run and machine.</summary>
internal sealed class Noise
{
    private uint _state;


    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in -1..1.</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Uniform in 0..1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;

    /// <summary>Whole number in min..max-1.</summary>
    public int Range(int min, int max) => min + (int)(Unit() * (max - min) * 0.99999f);
}
