using Curbside.Game.Content.Kit;
using Curbside.Game.Traffic;
using Curbside.Platform.Audio;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Police;

/// <summary>
/// The siren and the roof beacons of a police car: on while its <see cref="AIController"/> pursues, off when it has
/// no target or is switched off. While the siren sounds the car is listed in the <see cref="SirenRegistry"/>, so
/// traffic ahead pulls over and lets it through.
/// </summary>
public sealed class PoliceLights : Component
{
    public AudioSource? Siren;
    public BeaconFlasher? Beacons;

    private AIController? _ai;
    private SirenRegistry? _registry;
    private bool _on;

    public bool IsOn => _on;

    protected override void Awake()
    {
        _ai = GetComponent<AIController>();
        Beacons ??= GetComponent<BeaconFlasher>();
        _registry = Run.GetSystem<SirenRegistry>();
    }

    protected override void Update() => Switch(_ai?.CurrentTarget is not null);

    protected override void OnDisable() => Switch(false);

    private void Switch(bool on)
    {
        if (on == _on) return;
        _on = on;
        if (Beacons is not null) Beacons.Flashing = on;
        if (Siren is not null)
        {
            if (on) Siren.Play();
            else Siren.Stop();
        }
        if (on) _registry?.Add(Transform);
        else _registry?.Remove(Transform);
    }
}
