using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>Scene-wide look: the ambient sky colour, distance fog and the sky material ("_Tint").</summary>
public sealed class RenderSettings : IEngineSystem
{
    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f, 1f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f, 1f);
    public float FogStart { get; set; } = 120f;
    public float FogEnd { get; set; } = 420f;

    /// <summary>The sky; its "_Tint" colour is the sky's colour.</summary>
    public Material Skybox { get; set; } = CreateSky();

    private static Material CreateSky()
    {
        var m = new Material("Sky", Color.White, MaterialKind.Unlit);
        m.SetColor("_Tint", new Color(0.5f, 0.7f, 0.95f, 1f));
        return m;
    }
}
