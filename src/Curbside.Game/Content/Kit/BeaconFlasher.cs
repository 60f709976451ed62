/*
 * Swaps the materials of two beacon renderers every frame, showing both unlit while Flashing is
 * off and otherwise lighting one at a time by a wrapped phase. CarBuilder adds it to cars that
 * have beacon meshes and sets both renderers.
 */
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;

namespace Curbside.Game.Content.Kit;

/// <summary>Alternates the two halves of a police light bar while <see cref="Flashing"/> is on.</summary>
public sealed class BeaconFlasher : Component
{
    public MeshRenderer? Red { get; set; }
    public MeshRenderer? Blue { get; set; }
    public bool Flashing { get; set; }

    /// <summary>Full red-blue cycles per second.</summary>
    public float Rate { get; set; } = 2f;

    private float _phase;

    protected override void Update()
    {
        if (Red is null || Blue is null) return;
        if (!Flashing)
        {
            Red.Material = KitMaterials.BeaconRedOff;
            Blue.Material = KitMaterials.BeaconBlueOff;
            return;
        }
        // The remainder keeps the phase below 1; at the default rate each colour stays lit for
        // 0.25 s.
        _phase = (_phase + Time.DeltaTime * Rate) % 1f;
        bool redLit = _phase < 0.5f;
        Red.Material = redLit ? KitMaterials.BeaconRedOn : KitMaterials.BeaconRedOff;
        Blue.Material = redLit ? KitMaterials.BeaconBlueOff : KitMaterials.BeaconBlueOn;
    }
}
