namespace Curbside.Platform.Audio;

/// <summary>
/// Where the audio system's state becomes sound. The system calls <see cref="Render"/> once per frame after it has
/// advanced every source and computed its gain; an output only reads that state, it never changes what plays.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Short name for the log ("silent", "raylib 44100 Hz stereo").</summary>
    string Description { get; }

    void Render(AudioSystem system);
}
