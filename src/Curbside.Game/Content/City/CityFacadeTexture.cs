using Curbside.Platform.Rendering;
using Curbside.Platform.Rendering.Textures;

namespace Curbside.Game.Content.City;

/// <summary>
/// The window grid on the city's walls: <see cref="Columns"/> window bays by <see cref="Rows"/> storeys, repeated
/// over every wall. A third of the panes carry the after-dark glow mask.
/// </summary>
internal static class CityFacadeTexture
{
    public const int Columns = 4;
    public const int Rows = 4;

    /// <summary>Width of one window bay on a wall, metres (walls are rounded to whole bays).</summary>
    public const float BayWidth = 3.5f;

    private const float LitFraction = 0.35f;
    private const int Seed = 23;

    public static Texture2D Create()
    {
        var tex = ProceduralTextures.Facade(Columns, Rows, LitFraction, Seed, cellPixels: 32, glowMask: true);
        tex.Mipmaps = true;
        return tex;
    }
}
