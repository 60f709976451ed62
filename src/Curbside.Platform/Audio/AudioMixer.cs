namespace Curbside.Platform.Audio;

/// <summary>
/// The game's mixer: named groups whose volumes follow exposed parameters in decibels.
/// "ingame_Volume" attenuates the in-game group; 0 dB is full volume, -80 dB is silence.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(params string[] exposedParameters)
    {
        foreach (var p in exposedParameters) _parameters[p] = 0f;
    }

    /// <summary>Sets an exposed parameter; returns false (and changes nothing) for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = float.IsFinite(decibels) ? Math.Clamp(decibels, -80f, 20f) : 0f;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    /// <summary>Linear gain of a parameter's decibel value (1 at 0 dB).</summary>
    public float Gain(string name) =>
        _parameters.TryGetValue(name, out var db) ? DecibelsToGain(db) : 1f;

    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
}
