using Curbside.Platform.Scenes;

namespace Curbside.Platform.Audio;

/// <summary>
/// The ears of the scene, normally on the main camera. Spatial sources fade with their distance to the most
/// recently enabled listener and pan by its right-hand direction. The overall volume is
/// <see cref="AudioSystem.MasterVolume"/>.
/// </summary>
public sealed class AudioListener : Component
{
    private AudioSystem? _system;

    protected internal override void OnEnable()
    {
        _system = Engine?.GetSystem<AudioSystem>();
        _system?.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }
}
