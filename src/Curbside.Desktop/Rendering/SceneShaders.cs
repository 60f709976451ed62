namespace Curbside.Desktop.Rendering;

/// <summary>
/// GLSL 330 sources of the 3D view. Attribute and matrix names are the ones raylib binds ("vertexPosition",
/// "mvp", "matModel", "matNormal", "colDiffuse", "texture0"). Lighting and fog are computed in the game's own
/// world axes; only the view matrix mirrors the picture.
/// </summary>
internal static class SceneShaders
{
    /// <summary>Meshes: one sun, ambient sky light, a small specular for glossy paint, linear distance fog.</summary>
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragLight;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord + texOffset;
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = n;
            fragColor = vertexColor;
            // Diffuse sun and sky light per vertex: the city is low-poly and flat-faced, so this matches per-pixel
            // light there and leaves the software rasteriser less to do per pixel. Sky light from above is a
            // little brighter than light bounced up from the street.
            float diffuse = max(dot(n, -sunDirection), 0.0);
            fragLight = unlit > 0.5 ? vec3(1.0) : ambientColor * (0.52 + 0.14 * n.y) + sunColor * diffuse * 0.7;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogOn;
        uniform float glossiness;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = albedo.rgb * fragLight + emission;
            vec3 toEye = viewPosition - fragPosition;
            float d = length(toEye);
            if (glossiness > 0.0)
            {
                // A small highlight of the sun for glossy paint and glass, per pixel so it stays round.
                vec3 n = normalize(fragNormal);
                vec3 h = normalize(toEye / max(d, 0.0001) - sunDirection);
                float spec = pow(max(dot(n, h), 0.0), 8.0 + 56.0 * glossiness) * step(0.0, -dot(n, sunDirection));
                color += sunColor * spec * glossiness * 0.45;
            }
            float f = fogOn * clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, f), albedo.a);
        }
        """;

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
}
