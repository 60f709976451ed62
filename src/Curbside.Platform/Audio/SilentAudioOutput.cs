namespace Curbside.Platform.Audio;

/// <summary>
/// The output without a sound device (tests, servers, CI, a machine whose device failed to open). It renders
/// nothing; playback positions still advance in the audio system, so clip ends and IsPlaying behave as with sound.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public string Description => "silent";

    public int RenderedFrames { get; private set; }

    public void Render(AudioSystem system) => RenderedFrames++;

    public void Dispose() { }
}
