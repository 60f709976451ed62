using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Interface;

/// <summary>
/// A fragment shader that cuts textured images to a rounded rectangle (or a circle) with a smooth edge,
/// so the minimap and photos get the same corners as the panels. Without shader support images stay square.
/// </summary>
public sealed class RoundedMask : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 maskRect;
        uniform float maskRadius;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 halfSize = maskRect.zw * 0.5;
            vec2 q = abs(gl_FragCoord.xy - (maskRect.xy + halfSize)) - (halfSize - vec2(maskRadius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - maskRadius;
            finalColor = vec4(c.rgb, c.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private Shader _shader;
    private readonly int _rectLoc;
    private readonly int _radiusLoc;

    public RoundedMask()
    {
        _shader = Raylib.LoadShaderFromMemory(null, Fragment);
        Available = _shader.Id > 0 && Raylib.IsShaderValid(_shader);
        if (!Available) return;
        _rectLoc = Raylib.GetShaderLocation(_shader, "maskRect");
        _radiusLoc = Raylib.GetShaderLocation(_shader, "maskRadius");
    }

    public bool Available { get; }

    /// <summary>Starts drawing through the mask of a window rectangle (pixels, y down) with a corner radius.</summary>
    public unsafe void Begin(Rectangle windowRect, float radius)
    {
        // gl_FragCoord counts render pixels from the bottom of the framebuffer.
        float sx = Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight());
        var rect = new Vector4(windowRect.X * sx, Raylib.GetRenderHeight() - (windowRect.Y + windowRect.Height) * sy,
            windowRect.Width * sx, windowRect.Height * sy);
        float r = radius * MathF.Min(sx, sy);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _rectLoc, &rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _radiusLoc, &r, ShaderUniformDataType.Float);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (_shader.Id > 0) Raylib.UnloadShader(_shader);
        _shader = default;
    }
}
