using Curbside.Platform.Audio;
using Curbside.Platform.Storage;
using Raylib_cs;

namespace Curbside.Desktop.Audio;

/// <summary>
/// Plays the audio system's state through the sound device: one stereo float stream that the platform renderer
/// fills block by block whenever the device has used one up. Runs on the main thread after each frame's audio
/// update, reads the state, never changes it, and reuses one buffer for the whole run.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    public const int SampleRate = 44100;

    /// <summary>Frames per block; the stream holds two, so about 90 ms of sound is buffered at most.</summary>
    public const int BlockFrames = 2048;

    private readonly AudioRenderer _renderer = new(SampleRate);
    private readonly float[] _block = new float[BlockFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioOutput(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public string Description => $"raylib {SampleRate} Hz stereo, {BlockFrames}-frame blocks";

    /// <summary>Blocks handed to the device so far.</summary>
    public long BlocksWritten { get; private set; }

    public AudioRenderer Renderer => _renderer;

    /// <summary>Opens the default sound device; without one (or if it fails) logs why and returns the silent output.</summary>
    public static IAudioOutput Open(GameLog log)
    {
        try
        {
            // The sound library and the system's sound layer print a page of probing lines when there is no
            // device; one line of the game's own says it instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            using (NativeErrorMute.Start()) Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Warning("No sound device could be opened; playing silently.");
                return new SilentAudioOutput();
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                log.Warning("The sound device refused an audio stream; playing silently.");
                return new SilentAudioOutput();
            }
            var output = new RaylibAudioOutput(stream);
            // Prime both blocks with silence so the device starts with a full buffer.
            output.PushSilence();
            output.PushSilence();
            Raylib.PlayAudioStream(stream);
            log.Info($"Sound output: {output.Description}.");
            return output;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Warning($"Sound output unavailable ({ex.Message}); playing silently.");
            return new SilentAudioOutput();
        }
    }

    public void Render(AudioSystem system)
    {
        if (!_open) return;
        // At most two blocks can be free (both after a stall); each is refilled from the current state.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _renderer.Render(system, _block);
            Push();
        }
    }

    private void PushSilence()
    {
        Array.Clear(_block);
        Push();
    }

    private void Push()
    {
        fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
        BlocksWritten++;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
