using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// Surface look with named properties, as the game sets them: colours ("_Color", "_Tint", "_EmissionColor"),
/// floats ("_Glossiness"), textures ("_MainTex") and texture offsets. A material copied with the copy
/// constructor is an instance of its own; changing it leaves the original alone.
/// </summary>
public sealed class Material
{
    public const string MainColor = "_Color";
    public const string MainTexture = "_MainTex";
    public const string TintColor = "_Tint";
    public const string GlossinessFloat = "_Glossiness";
    public const string Emission = "_EmissionColor";

    /// <summary>Facades: light added where the texture's alpha marks a lit window (after dark); set it to mark the material.</summary>
    public const string WindowGlow = "_WindowGlow";

    /// <summary>Sky materials: the sky's own colour, multiplied by "_Tint" when drawn.</summary>
    public const string SkyColor = "_SkyColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);

    public Material(string name, Color color, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        Kind = kind;
        _colors[MainColor] = color;
    }

    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Kind = source.Kind;
        DoubleSided = source.DoubleSided;
        Original = source.Original ?? source;
        foreach (var p in source._colors) _colors[p.Key] = p.Value;
        foreach (var p in source._floats) _floats[p.Key] = p.Value;
        foreach (var p in source._textures) _textures[p.Key] = p.Value;
        foreach (var p in source._offsets) _offsets[p.Key] = p.Value;
    }

    public string Name { get; set; }
    public MaterialKind Kind { get; set; }

    /// <summary>Draws both sides of each triangle (thin leaves, flags, open shells); off, the back faces are skipped.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The material this one was copied from (through any number of copies); null for an original.</summary>
    public Material? Original { get; }

    /// <summary>True when this is <paramref name="other"/> or a copy of it (or both are copies of the same material).</summary>
    public bool SharesOriginalWith(Material other) => (Original ?? this) == (other.Original ?? other);

    /// <summary>Small specular highlight, 0 (matt) .. 1 (polished).</summary>
    public float Glossiness
    {
        get => GetFloat(GlossinessFloat);
        set => SetFloat(GlossinessFloat, value);
    }

    /// <summary>Light the surface gives off by itself (lamps, signs); black when unset.</summary>
    public Color EmissionColor
    {
        get => _colors.TryGetValue(Emission, out var c) ? c : Color.Black;
        set => SetColor(Emission, value);
    }

    public Color Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    public Texture2D? MainTex
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name) || _offsets.ContainsKey(name);

    public void SetColor(string name, Color value) => _colors[name] = value;
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;

    /// <summary>The colour of a property if the material has it.</summary>
    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetTexture(string name, Texture2D? value) => _textures[name] = value;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public void SetTextureOffset(string name, Vector2 offset) => _offsets[name] = offset;
    public Vector2 GetTextureOffset(string name) => _offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;
}
