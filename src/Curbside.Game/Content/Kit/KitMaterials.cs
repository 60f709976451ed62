/*
 * Holds the materials that models share, in two groups: named ones created once when the class is
 * first used, and solid colours created on demand. Colored, Unlit and Paint differ only in the
 * kind and glossiness they hand to Shared, which finds the material in a locked dictionary or has
 * Create make it. What comes back is a shared instance, so setting a property on it shows on every
 * object that uses it.
 */
using Curbside.Platform.Core;
using Curbside.Platform.Rendering;

namespace Curbside.Game.Content.Kit;

/// <summary>
/// Materials shared by every kit model, so copies of a model share both meshes and materials. Code that
/// changes a material of one object (dirt on the player's paint) makes its own copy with <c>new Material(m)</c>.
/// </summary>
public static class KitMaterials
{
    private static readonly object Gate = new();
    /// <summary>
    /// Entries are added but not removed, so each new colour keeps its material for the life of the
    /// program.
    /// </summary>
    private static readonly Dictionary<(Color Color, MaterialKind Kind, float Gloss), Material> Solid = new();

    /// <summary>White lit material for meshes whose colours live in their vertices.</summary>
    public static Material VertexColored { get; } = new("Kit_VertexColored", Color.White);

    /// <summary>
    /// CarStandIns repeats these red, green and blue values in its opaque Window colour, so a new
    /// tint has to be set in both places to look the same from afar.
    /// </summary>
    public static Material Glass { get; } = Create("Kit_Glass", new Color(0.12f, 0.17f, 0.24f, 0.55f), MaterialKind.Transparent, 0.9f);

    /// <summary>
    /// Lamps from here to the beacons come in pairs: the Off material is lit and so depends on the
    /// scene's light, the On material is unlit and shows its own colour even at night.
    /// </summary>
    public static Material HeadOff { get; } = Create("Lamp_HeadOff", new Color(0.85f, 0.87f, 0.9f), MaterialKind.Lit, 0.9f);
    public static Material HeadOn { get; } = Create("Lamp_HeadOn", new Color(1f, 0.98f, 0.85f), MaterialKind.Unlit);
    public static Material BrakeOff { get; } = Create("Lamp_BrakeOff", new Color(0.45f, 0.05f, 0.05f), MaterialKind.Lit, 0.8f);
    public static Material BrakeOn { get; } = Create("Lamp_BrakeOn", new Color(1f, 0.1f, 0.08f), MaterialKind.Unlit);
    public static Material ReverseOff { get; } = Create("Lamp_ReverseOff", new Color(0.7f, 0.7f, 0.72f), MaterialKind.Lit, 0.8f);
    public static Material ReverseOn { get; } = Create("Lamp_ReverseOn", new Color(1f, 1f, 1f), MaterialKind.Unlit);
    public static Material IndicatorOff { get; } = Create("Lamp_IndicatorOff", new Color(0.6f, 0.35f, 0.05f), MaterialKind.Lit, 0.8f);
    public static Material IndicatorOn { get; } = Create("Lamp_IndicatorOn", new Color(1f, 0.6f, 0.05f), MaterialKind.Unlit);
    public static Material TaxiSignOff { get; } = Create("Lamp_TaxiSignOff", new Color(0.95f, 0.9f, 0.6f), MaterialKind.Lit, 0.5f);
    public static Material TaxiSignOn { get; } = Create("Lamp_TaxiSignOn", new Color(1f, 0.95f, 0.55f), MaterialKind.Unlit);
    public static Material BeaconRedOff { get; } = Create("Lamp_BeaconRedOff", new Color(0.5f, 0.08f, 0.08f), MaterialKind.Lit, 0.8f);
    public static Material BeaconRedOn { get; } = Create("Lamp_BeaconRedOn", new Color(1f, 0.1f, 0.1f), MaterialKind.Unlit);
    public static Material BeaconBlueOff { get; } = Create("Lamp_BeaconBlueOff", new Color(0.08f, 0.12f, 0.5f), MaterialKind.Lit, 0.8f);
    public static Material BeaconBlueOn { get; } = Create("Lamp_BeaconBlueOn", new Color(0.15f, 0.35f, 1f), MaterialKind.Unlit);
    public static Material StreetLampOn { get; } = Create("Lamp_Street", new Color(1f, 0.93f, 0.75f), MaterialKind.Unlit);

    /// <summary>A lit material of one colour, shared by everyone asking for the same colour.</summary>
    public static Material Colored(Color color, float glossiness = 0.3f) => Shared(color, MaterialKind.Lit, glossiness);

    public static Material Unlit(Color color) => Shared(color, MaterialKind.Unlit, 0f);

    /// <summary>Car paint: glossier than plain colours.</summary>
    public static Material Paint(Color color) => Shared(color, MaterialKind.Lit, 0.7f);

    /// <summary>
    /// The key compares exact values and includes glossiness, so Colored(c) at 0.3 and Paint(c) at
    /// 0.7 give two separate materials for one colour.
    /// </summary>
    private static Material Shared(Color color, MaterialKind kind, float glossiness)
    {
        lock (Gate)
        {
            if (!Solid.TryGetValue((color, kind, glossiness), out var m))
            {
                // The name rounds to two decimals and leaves out alpha and glossiness, so
                // different materials can carry the same name.
                m = Create($"Kit_{kind}_{color.R:0.00}_{color.G:0.00}_{color.B:0.00}", color, kind, glossiness);
                Solid[(color, kind, glossiness)] = m;
            }
            return m;
        }
    }

    private static Material Create(string name, Color color, MaterialKind kind, float glossiness = 0.3f)
    {
        var m = new Material(name, color, kind);
        m.SetFloat("_Glossiness", glossiness);
        return m;
    }
}
