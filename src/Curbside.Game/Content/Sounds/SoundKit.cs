using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Storage;

namespace Curbside.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, synthesised in code (the voice lines come from small generated files, with synthesised
/// stand-ins). Clips are made lazily: building the kit is cheap and a headless run never computes a sample.
/// Use one kit per run: <see cref="For(Engine)"/>.
/// Loops (set <see cref="AudioSource.Loop"/>): <see cref="EngineHum"/> (drive its source's pitch from the revs,
/// about 0.6 at idle to 2.5 flat out), <see cref="TyreSkid"/>, <see cref="FuelPump"/>, <see cref="CarWash"/>,
/// <see cref="PoliceSiren"/>.
/// Lists from which the game draws at random never draw their last element, so each list is one longer than
/// the variety it is meant to give.
/// </summary>
public sealed class SoundKit
{
    public const string VoiceFolder = "assets/audio/voices";

    private readonly Dictionary<string, AudioClip> _byName = new(StringComparer.Ordinal);

    public SoundKit(GameLog? log = null, string? voiceDirectory = null)
    {
        EngineHum = Add("engine_hum", CarSounds.EngineHumLength, CarSounds.EngineHum);
        TyreSkid = Add("tyre_skid", 1.5f, CarSounds.Skid);
        Horn = Add("horn", 0.6f, CarSounds.Horn);
        var crashes = new AudioClip[ImpactSounds.Crashes.Length];
        for (int i = 0; i < crashes.Length; i++)
        {
            var recipe = ImpactSounds.Crashes[i];
            crashes[i] = Add($"crash_{i + 1}", 0.9f, s => ImpactSounds.Crash(s, recipe));
        }
        Crashes = crashes;
        var hits = new AudioClip[BodyHitSounds.Hits.Length];
        for (int i = 0; i < hits.Length; i++)
        {
            var recipe = BodyHitSounds.Hits[i];
            hits[i] = Add($"body_hit_{i + 1}", BodyHitSounds.Length, s => BodyHitSounds.Hit(s, recipe));
        }
        BodyHits = hits;
        IndicatorTick = Add("indicator_tick", 0.05f, s => CarSounds.Tick(s, tock: false));
        IndicatorTock = Add("indicator_tock", 0.05f, s => CarSounds.Tick(s, tock: true));
        DoorOpen = Add("door_open", 0.5f, CarSounds.DoorOpen);
        DoorClose = Add("door_close", 0.4f, CarSounds.DoorClose);
        KaChing = Add("ka_ching", 1.3f, ServiceSounds.KaChing);
        UiClick = Add("ui_click", 0.05f, ServiceSounds.Click);
        FuelPump = Add("fuel_pump", 2f, ServiceSounds.FuelPump);
        FuelPumpDone = Add("fuel_pump_done", 0.15f, ServiceSounds.PumpDone);
        CarWash = Add("car_wash", 3f, ServiceSounds.CarWash);
        PoliceSiren = Add("police_siren", CarSounds.SirenLength, CarSounds.Siren);

        var inside = new AudioClip[Songs.Length];
        var outside = new AudioClip[Songs.Length];
        for (int i = 0; i < Songs.Length; i++)
        {
            var style = Songs[i];
            var clean = Add($"song_{i + 1}", style.Length, s => Chiptune.Render(s, style));
            inside[i] = clean;
            outside[i] = Add($"song_{i + 1}_exterior", style.Length, s => Chiptune.Muffle(clean.Samples, s));
        }
        RadioSongs = inside;
        RadioSongsExterior = outside;

        string? dir = voiceDirectory ?? FindVoiceDirectory();
        Male = new PassengerVoice("male", female: false, dir, log);
        Female = new PassengerVoice("female", female: true, dir, log);
        foreach (var line in Male.AllLines) _byName[line.Clip.Name] = line.Clip;
        foreach (var line in Female.AllLines) _byName[line.Clip.Name] = line.Clip;
    }

    /// <summary>Engine drone loop; pitch follows the revs.</summary>
    public AudioClip EngineHum { get; }
    public AudioClip TyreSkid { get; }
    public AudioClip Horn { get; }

    /// <summary>Collision sounds: heavy hit, metal, glass, dull bump, crunch.</summary>
    public IReadOnlyList<AudioClip> Crashes { get; }

    /// <summary>Thuds of a person hit by a car (the last one is never drawn).</summary>
    public IReadOnlyList<AudioClip> BodyHits { get; }

    public AudioClip IndicatorTick { get; }
    public AudioClip IndicatorTock { get; }
    public AudioClip DoorOpen { get; }
    public AudioClip DoorClose { get; }

    /// <summary>Cash register, for payments.</summary>
    public AudioClip KaChing { get; }
    public AudioClip UiClick { get; }
    public AudioClip FuelPump { get; }
    public AudioClip FuelPumpDone { get; }
    public AudioClip CarWash { get; }
    public AudioClip PoliceSiren { get; }

    /// <summary>Radio songs as heard inside the cab.</summary>
    public IReadOnlyList<AudioClip> RadioSongs { get; }

    /// <summary>The same songs as heard from outside the car (duller), same order and lengths.</summary>
    public IReadOnlyList<AudioClip> RadioSongsExterior { get; }

    public PassengerVoice Male { get; }
    public PassengerVoice Female { get; }

    /// <summary>The voice for a client model name: "Male" is the male voice, anything else the female one.</summary>
    public PassengerVoice VoiceFor(string modelName) => modelName == "Male" ? Male : Female;

    /// <summary>Every clip by name ("horn", "crash_2", "song_3_exterior", "female_taxi"...).</summary>
    public IReadOnlyDictionary<string, AudioClip> ByName => _byName;

    public AudioClip? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>The radio's songs, in kit order.</summary>
    internal static readonly SongStyle[] Songs =
    {
        new("Yellow Line", 1001, 132f, 60, false, new[] { 0, 4, 5, 3 }, new[] { 3, 4, 0, 5 }, 2, 1, 0.25f, false, true, 0f),
        new("Night Shift", 2002, 100f, 57, true, new[] { 0, 5 }, new[] { 3, 4, 5, 4 }, 1, 1, 0.5f, false, false, 0.3f),
        new("Rush Hour", 3003, 150f, 62, false, new[] { 0, 3, 4, 3 }, new[] { 5, 3, 0, 4 }, 2, 2, 0.125f, true, true, 0f),
        new("Rain on Glass", 4004, 88f, 64, true, new[] { 0, 3, 5, 4 }, new[] { 5, 6, 0, 0 }, 1, 0, 0.5f, false, true, 0.15f),
        new("Sunday Cruise", 5005, 128f, 65, false, new[] { 0, 5, 1, 4 }, new[] { 3, 0, 3, 4 }, 2, 0, 0.25f, false, false, 0.35f),
    };

    /// <summary>Display names of the radio songs, in the order of <see cref="RadioSongs"/>.</summary>
    public static IEnumerable<string> SongTitles => Songs.Select(s => s.Name);

    /// <summary>
    /// Synthesises every clip on a worker thread, so the first play of a song or a crash does not stall a frame
    /// (a song takes tens of milliseconds). Clips asked for meanwhile are made by whoever asks first.
    /// </summary>
    public Task PrepareInBackground() => Task.Run(() =>
    {
        foreach (var clip in _byName.Values) _ = clip.Samples;
    });

    /// <summary>The run's kit, made on first use with the run's log.</summary>
    public static SoundKit For(Engine engine)
    {
        var holder = engine.FindSystem<SoundKitHolder>() ?? engine.AddSystem(new SoundKitHolder(new SoundKit(engine.Log)));
        return holder.Kit;
    }

    /// <summary>The run's kit if one has been made, else null (nothing is made).</summary>
    public static SoundKit? Existing(Engine engine) => engine.FindSystem<SoundKitHolder>()?.Kit;

    /// <summary>
    /// Makes <paramref name="kit"/> (built off the main thread) the run's kit unless the run has one already;
    /// returns the run's kit.
    /// </summary>
    public static SoundKit Adopt(Engine engine, SoundKit kit) =>
        (engine.FindSystem<SoundKitHolder>() ?? engine.AddSystem(new SoundKitHolder(kit))).Kit;

    /// <summary>assets/audio/voices next to the program or in a folder above it (a checkout run with dotnet run); null if none.</summary>
    public static string? FindVoiceDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, VoiceFolder);
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private AudioClip Add(string name, float seconds, Action<float[]> generator)
    {
        var clip = AudioClip.Generate(name, Synth.Rate, seconds, generator);
        _byName[name] = clip;
        return clip;
    }
}
