namespace Curbside.Platform.Audio;

/// <summary>
/// A bus of the mixer that sources play into. Its gain is its own parameter's gain times its parent's, so
/// lowering "ingame_Volume" also lowers every group under InGame.
/// </summary>
public sealed class AudioMixerGroup
{
    private int _cachedVersion = -1;
    private float _cachedGain = 1f;

    internal AudioMixerGroup(AudioMixer mixer, string name, string? parameter, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parameter = parameter;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The exposed decibel parameter this group follows; null for a fixed 0 dB group.</summary>
    public string? Parameter { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>Linear gain of this group down from the master group.</summary>
    public float Gain
    {
        get
        {
            if (_cachedVersion == Mixer.Version) return _cachedGain;
            float g = Parameter is null ? 1f : Mixer.Gain(Parameter);
            for (var p = Parent; p is not null; p = p.Parent)
                if (p.Parameter is not null) g *= Mixer.Gain(p.Parameter);
            _cachedGain = g;
            _cachedVersion = Mixer.Version;
            return g;
        }
    }

    public override string ToString() => Name;
}
