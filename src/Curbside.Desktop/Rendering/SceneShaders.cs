namespace Curbside.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the 3D view. Attribute and matrix names are the ones raylib binds ("vertexPosition",
/// "mvp", "matModel", "matNormal", "colDiffuse", "texture0"). Lighting and fog are computed in the game's own
/// world axes; only the view matrix mirrors the picture.
/// </summary>
internal static class SceneShaders
{
    /// <summary>
    /// Meshes: one sun, ambient sky light, linear distance fog; with GLOSSY defined also a small per-pixel
    /// specular highlight (glossy paint, glass), with TEXTURED the material's texture. Variants rather than
    /// branches, because the software rasteriser pays per pixel for every value passed from vertex to pixel and
    /// for every texture read, and most of the city is matt and coloured by its vertices alone.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragTint;
        #ifdef GLOSSY
        out vec3 fragPosition;
        out vec3 fragNormal;
        #endif
        void main()
        {
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord + texOffset;
            #endif
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            #ifdef GLOSSY
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = n;
            #endif
            // Diffuse sun and sky light per vertex: the city is low-poly and flat-faced, so this matches per-pixel
            // light there. Sky light from above is a little brighter than light bounced up from the street.
            float diffuse = max(dot(n, -sunDirection), 0.0);
            vec3 light = unlit > 0.5 ? vec3(1.0) : ambientColor * (0.62 + 0.16 * n.y) + sunColor * diffuse * 0.68;
            fragTint = vertexColor * vec4(light, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 windowGlow;
        uniform float windowMask;
        #endif
        in vec4 fragTint;
        #ifdef GLOSSY
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform float glossiness;
        uniform vec3 viewPosition;
        #endif
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform vec2 clipRange;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            #ifdef TEXTURED
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 c = texel * colDiffuse * fragTint;
            #else
            vec4 c = colDiffuse * fragTint;
            #endif
            vec3 color = c.rgb + emission;
            float alpha = c.a;
            #ifdef TEXTURED
            // Facades: the texture's alpha marks the windows that are lit after dark (the glow is black on
            // every other material); a facade stays opaque whatever its texture's alpha.
            color += windowGlow * (1.0 - texel.a);
            alpha = mix(alpha, colDiffuse.a, windowMask);
            #endif
            #ifdef GLOSSY
            vec3 toEye = viewPosition - fragPosition;
            float d = length(toEye);
            vec3 n = normalize(fragNormal);
            vec3 h = normalize(toEye / max(d, 0.0001) - sunDirection);
            float shine = pow(max(dot(n, h), 0.0), 8.0 + 56.0 * glossiness) * step(0.0, -dot(n, sunDirection));
            color += sunColor * shine * glossiness * 0.45;
            #endif
            // Fog by depth along the view, from the depth buffer's value: no world position needs to reach
            // every pixel for it (fog per vertex would be wrong across the long quads of roads and pavements).
            float zn = gl_FragCoord.z * 2.0 - 1.0;
            float depth = 2.0 * clipRange.x * clipRange.y / (clipRange.y + clipRange.x - zn * (clipRange.y - clipRange.x));
            float f = fogOn * clamp((depth - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, f), alpha);
        }
        """;

    /// <summary>The mesh shader's source for one variant: glossy or matt, with or without the material's texture.</summary>
    public static string Lit(string source, bool glossy, bool textured)
    {
        if (glossy) source = Define(source, "GLOSSY");
        if (textured) source = Define(source, "TEXTURED");
        return source;
    }

    private static string Define(string source, string name)
    {
        int eol = source.IndexOf('\n');
        return source[..(eol + 1)] + "#define " + name + " 1\n" + source[(eol + 1)..];
    }

    /// <summary>Quads built each frame in world space (particles, sprites, lines): texture × colour, with fog.</summary>
    public const string EffectVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vertexPosition;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string EffectFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float additive;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (c.a < 0.004) discard;
            if (fogOn > 0.5)
            {
                float d = length(viewPosition - fragPosition);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                // Added light fades out into the fog; covering colour fades into it.
                if (additive > 0.5) c.rgb *= 1.0 - f;
                else c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    /// <summary>
    /// The sky: a quad given directly in clip space at the far plane (depth 1), drawn after the solid objects so
    /// only uncovered pixels pay for it; the tint fades to the fog colour towards the horizon line.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out float screenY;
        void main()
        {
            screenY = vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in float screenY;
        uniform vec3 skyTint;
        uniform vec3 horizonColor;
        uniform vec2 horizonBand;
        out vec4 finalColor;
        void main()
        {
            float t = clamp((screenY - horizonBand.x) / horizonBand.y, 0.0, 1.0);
            finalColor = vec4(mix(horizonColor, skyTint, t), 1.0);
        }
        """;
}
