using System.Diagnostics;
using Curbside.Desktop.Audio;
using Curbside.Game.Content.Sounds;
using Curbside.Platform.Audio;
using Curbside.Platform.Core;
using Curbside.Platform.Hosting;
using Curbside.Platform.Scenes;

// Prints what the sound kit and the mixer cost, or writes every clip of the kit as a WAV file to listen to.
//   bench          synthesis time and size of each clip, mixing cost per block, allocations per block
//   export DIR     one 16-bit WAV per clip into DIR
//   play NAME...   plays the named clips one after another through the sound device, the way the game does
string mode = args.Length > 0 ? args[0] : "bench";
var kit = new SoundKit();

if (mode == "play")
{
    var playEngine = new Engine(new EngineOptions());
    var playAudio = playEngine.GetSystem<AudioSystem>();
    playAudio.Output = RaylibAudioOutput.Open(playEngine.Log);
    var source = playEngine.Spawn(new GameObject("speaker")).AddComponent<AudioSource>();
    var clock = Stopwatch.StartNew();
    double last = 0;
    foreach (var name in args.Skip(1))
    {
        var clip = kit.Find(name);
        if (clip is null) { Console.WriteLine($"no clip named {name}"); continue; }
        _ = clip.Samples;
        source.Clip = clip;
        source.Play();
        Console.WriteLine($"playing {clip}");
        do
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            playEngine.Tick((float)(now - last));
            last = now;
        } while (source.IsPlaying);
    }
    for (int i = 0; i < 20; i++) { Thread.Sleep(10); playEngine.Tick(0.01f); }
    Console.WriteLine($"{playAudio.Output.Description}: {(playAudio.Output as RaylibAudioOutput)?.BlocksWritten ?? 0} blocks written");
    playAudio.Output.Dispose();
    return 0;
}

if (mode == "export")
{
    string dir = args.Length > 1 ? args[1] : "sound-kit";
    Directory.CreateDirectory(dir);
    foreach (var (name, clip) in kit.ByName.OrderBy(p => p.Key))
    {
        WavWriter.Write(Path.Combine(dir, name + ".wav"), clip);
        Console.WriteLine($"{name,-22} {clip.Length,6:0.00} s");
    }
    return 0;
}

Console.WriteLine($"{"clip",-22} {"length s",9} {"synth ms",9} {"peak",6} {"rms",6}");
double totalMs = 0;
long totalBytes = 0;
foreach (var (name, clip) in kit.ByName.OrderBy(p => p.Key))
{
    long t0 = Stopwatch.GetTimestamp();
    var s = clip.Samples;
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    totalMs += ms;
    totalBytes += s.Length * 4L;
    float peak = 0f;
    double sq = 0;
    foreach (var x in s) { peak = MathF.Max(peak, MathF.Abs(x)); sq += x * x; }
    Console.WriteLine($"{name,-22} {clip.Length,9:0.00} {ms,9:0.0} {peak,6:0.00} {Math.Sqrt(sq / Math.Max(1, s.Length)),6:0.000}");
}
Console.WriteLine($"kit: {kit.ByName.Count} clips, {totalMs:0} ms to synthesise, {totalBytes / 1048576.0:0.0} MB of samples");

// Mixing: 32 sources (a busy street) into 2048-frame stereo blocks at 44.1 kHz, as the window's output does.
var engine = new Engine(new EngineOptions { LogToConsole = false });
var host = new HeadlessHost(engine);
var audio = engine.GetSystem<AudioSystem>();
var listener = engine.Spawn(new GameObject("camera"));
listener.AddComponent<AudioListener>();
var clips = kit.ByName.Values.ToArray();
for (int i = 0; i < 32; i++)
{
    var obj = engine.Spawn(new GameObject($"source{i}"));
    obj.Transform.Position = new System.Numerics.Vector3(i * 3f - 48f, 0f, 10f);
    var src = obj.AddComponent<AudioSource>();
    src.Clip = clips[i % clips.Length];
    src.Loop = true;
    src.Spatial = i % 2 == 0;
    src.Pitch = 0.8f + (i % 5) * 0.1f;
    src.Play();
}
host.Steps(2);
var renderer = new AudioRenderer(44100);
var block = new float[2048 * 2];
for (int i = 0; i < 20; i++) renderer.Render(audio, block);
const int blocks = 400;
long before = GC.GetAllocatedBytesForCurrentThread();
long start = Stopwatch.GetTimestamp();
for (int i = 0; i < blocks; i++)
{
    host.Step();
    renderer.Render(audio, block);
}
double perBlock = Stopwatch.GetElapsedTime(start).TotalMilliseconds / blocks;
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
Console.WriteLine($"mix: {audio.AudibleVoiceCount} voices, {perBlock:0.000} ms per 2048-frame block (the block lasts {2048 / 44.1:0.0} ms), {allocated / blocks} bytes allocated per frame+block");
return 0;
