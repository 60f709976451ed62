using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Scene-wide look: the ambient sky colour, distance fog and the sky material ("_Tint"). Like a scene's own
/// lighting settings, these go back to their defaults whenever a scene is unloaded, so each scene starts from the
/// same look and sets what it wants while it is built.
/// </summary>
public sealed class RenderSettings : IEngineSystem
{
    public static readonly Color DefaultAmbientSkyColor = new(0.55f, 0.6f, 0.7f, 1f);
    public static readonly Color DefaultFogColor = new(0.7f, 0.78f, 0.86f, 1f);
    public static readonly Color DefaultSkyTint = new(0.5f, 0.7f, 0.95f, 1f);

    /// <summary>The render settings of an engine, made on first use.</summary>
    public static RenderSettings For(Engine engine) => engine.GetSystem<RenderSettings>();

    public Color AmbientSkyColor { get; set; } = DefaultAmbientSkyColor;
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = DefaultFogColor;
    /// <summary>Distance from the camera where the fog begins, in world units.</summary>
    public float FogStart { get; set; } = 120f;
    /// <summary>Distance where everything is fog colour; nothing further away is drawn.</summary>
    public float FogEnd { get; set; } = 420f;

    /// <summary>The sky; its "_Tint" colour is the sky's colour.</summary>
    public Material Skybox { get; set; } = CreateSky();

    /// <summary>Puts every setting back to its default (a new sky material included).</summary>
    public void Reset()
    {
        AmbientSkyColor = DefaultAmbientSkyColor;
        Fog = true;
        FogColor = DefaultFogColor;
        FogStart = 120f;
        FogEnd = 420f;
        Skybox = CreateSky();
    }

    void IEngineSystem.SceneUnloaded(Engine engine) => Reset();

    private static Material CreateSky()
    {
        var m = new Material("Sky", Color.White, MaterialKind.Unlit);
        m.SetColor(Material.TintColor, DefaultSkyTint);
        return m;
    }
}
