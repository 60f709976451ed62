using Curbside.Platform.Audio;
using Curbside.Platform.Storage;

namespace Curbside.Game.Content.Sounds;

/// <summary>
/// The lines one passenger voice (male or female) can say: the greeting shouts, lines for getting in and out,
/// and chatter during the ride. Each clip is read from assets/audio/voices/VOICE_KEY.wav; a missing or broken
/// file is logged and replaced by a synthesised mumble of the same line, so the game never lacks a clip.
/// </summary>
public sealed class PassengerVoice
{
    /// <summary>Key and words of every line, the same for both voices (tools/voice-lines.txt generates the files).</summary>
    public static readonly (string Key, string Text)[] Lines =
    {
        ("hey", "Hey!"),
        ("taxi", "Taxi!"),
        ("pickup_1", "Hi! Can you take me across town?"),
        ("pickup_2", "Perfect timing. Let's go!"),
        ("pickup_3", "Downtown, please. I'm in a hurry!"),
        ("dropoff_1", "Thanks, keep the change!"),
        ("dropoff_2", "This is my stop. Thank you!"),
        ("dropoff_3", "Great ride. See you around!"),
        ("chatter_1", "Nice car. Is it new?"),
        ("chatter_2", "The traffic is crazy today."),
        ("chatter_3", "Do you like this song?"),
        ("chatter_4", "I love this city at night."),
        ("chatter_5", "Could you drive a little faster?"),
    };

    private readonly Dictionary<string, VoiceLine> _lines = new(StringComparer.Ordinal);

    internal PassengerVoice(string voiceName, bool female, string? directory, GameLog? log)
    {
        Name = voiceName;
        int missing = 0;
        uint seed = female ? 500u : 300u;
        foreach (var (key, text) in Lines)
        {
            seed++;
            string clipName = $"{voiceName}_{key}";
            AudioClip? clip = null;
            if (directory is not null) clip = WavReader.TryLoad(Path.Combine(directory, clipName + ".wav"), log, clipName);
            bool fromFile = clip is not null;
            if (clip is null)
            {
                missing++;
                uint s = seed;
                clip = AudioClip.Generate(clipName, Synth.Rate, VoiceFallback.Length(text), b => VoiceFallback.Render(b, text, female, s));
            }
            _lines[key] = new VoiceLine(key, text, clip, fromFile);
        }
        if (missing > 0)
            log?.Warning(directory is null
                ? $"Voice files not found; the {voiceName} voice uses synthesised lines."
                : $"{missing} of {Lines.Length} {voiceName} voice lines missing in {directory}; synthesised stand-ins used.");

        Hey = _lines["hey"].Clip;
        Taxi = _lines["taxi"].Clip;
        Greetings = new[] { Hey, Taxi };
        Pickup = Pick("pickup_");
        Dropoff = Pick("dropoff_");
        Chatter = Pick("chatter_");
    }

    /// <summary>"male" or "female"; the prefix of the voice files.</summary>
    public string Name { get; }

    public AudioClip Hey { get; }
    public AudioClip Taxi { get; }

    /// <summary>The shouts a waiting client calls out: "Hey!" and "Taxi!".</summary>
    public IReadOnlyList<AudioClip> Greetings { get; }

    /// <summary>Lines said when the taxi stops for the client.</summary>
    public IReadOnlyList<AudioClip> Pickup { get; }

    /// <summary>Lines said on arrival.</summary>
    public IReadOnlyList<AudioClip> Dropoff { get; }

    /// <summary>Small talk during the ride.</summary>
    public IReadOnlyList<AudioClip> Chatter { get; }

    public IReadOnlyCollection<VoiceLine> AllLines => _lines.Values;

    public VoiceLine? Line(string key) => _lines.GetValueOrDefault(key);

    private AudioClip[] Pick(string prefix)
    {
        var list = new List<AudioClip>();
        foreach (var (key, _) in Lines)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) list.Add(_lines[key].Clip);
        return list.ToArray();
    }
}
