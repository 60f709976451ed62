namespace Curbside.Platform.Audio;

/// <summary>
/// The game's mixer: named groups whose volumes follow exposed parameters in decibels.
/// "ingame_Volume" attenuates the in-game group; 0 dB is full volume, -80 dB is silence.
/// Every mixer has the groups Master, InGame (under Master), Music (under InGame, so the car radio dips with
/// the rest of the driving sound when the pause lowers it) and UI (under Master, so menu clicks stay at full
/// level behind a lowered game). Each group's parameter is exposed whether or not the constructor names it.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterParameter = "master_Volume";
    public const string InGameParameter = "ingame_Volume";
    public const string MusicParameter = "music_Volume";
    public const string UIParameter = "ui_Volume";

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> _groups = new();

    public AudioMixer(params string[] exposedParameters)
    {
        foreach (var p in new[] { MasterParameter, InGameParameter, MusicParameter, UIParameter }) _parameters[p] = 0f;
        foreach (var p in exposedParameters) _parameters[p] = 0f;
        Master = AddGroup("Master", MasterParameter, null);
        InGame = AddGroup("InGame", InGameParameter, Master);
        Music = AddGroup("Music", MusicParameter, InGame);
        UI = AddGroup("UI", UIParameter, Master);
    }

    public AudioMixerGroup Master { get; }
    public AudioMixerGroup InGame { get; }
    public AudioMixerGroup Music { get; }
    public AudioMixerGroup UI { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    /// <summary>Bumped on every parameter change, so gains can be cached between changes.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets an exposed parameter; returns false (and changes nothing) for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!_parameters.ContainsKey(name)) return false;
        _parameters[name] = float.IsFinite(decibels) ? Math.Clamp(decibels, -80f, 20f) : 0f;
        Version++;
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _parameters.TryGetValue(name, out decibels);

    /// <summary>Linear gain of a parameter's decibel value (1 at 0 dB).</summary>
    public float Gain(string name) =>
        _parameters.TryGetValue(name, out var db) ? DecibelsToGain(db) : 1f;

    /// <summary>The group with this name (ordinal), or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in _groups)
            if (g.Name == name) return g;
        return null;
    }

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null); its parameter is exposed.</summary>
    public AudioMixerGroup AddGroup(string name, string? parameter, AudioMixerGroup? parent)
    {
        if (parent is not null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        if (parameter is not null && !_parameters.ContainsKey(parameter)) _parameters[parameter] = 0f;
        var group = new AudioMixerGroup(this, name, parameter, parent ?? (_groups.Count > 0 ? _groups[0] : null));
        _groups.Add(group);
        return group;
    }

    public static float DecibelsToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>Decibels of a linear gain (-80 for silence).</summary>
    public static float GainToDecibels(float gain) => gain <= 1e-4f ? -80f : 20f * MathF.Log10(gain);
}
