using System.Numerics;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// View and projection matrices for GL, built in System.Numerics' row-vector convention and handed to raylib
/// transposed. The game's world is left-handed (x right, y up, z forward) while GL's eye space is right-handed;
/// the view matrix maps the camera's right to +x, up to +y and forward to −z, which mirrors the picture so that
/// the game's right is on the right of the screen. Front faces therefore arrive clockwise on screen, so the
/// renderer culls GL's front (anticlockwise) faces.
/// </summary>
public static class ViewMath
{
    /// <summary>World (game axes) to GL eye space for a camera at <paramref name="eye"/> with rotation <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 eye, Quaternion rotation)
    {
        var r = Vector3.Transform(Vector3.UnitX, rotation);
        var u = Vector3.Transform(Vector3.UnitY, rotation);
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return new Matrix4x4(
            r.X, u.X, -f.X, 0f,
            r.Y, u.Y, -f.Y, 0f,
            r.Z, u.Z, -f.Z, 0f,
            -Vector3.Dot(eye, r), -Vector3.Dot(eye, u), Vector3.Dot(eye, f), 1f);
    }

    /// <summary>GL perspective projection (depth −1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 360f);
        float nf = 1f / (near - far);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) * nf, -1f,
            0f, 0f, 2f * far * near * nf, 0f);
    }

    /// <summary>GL orthographic projection of half height <paramref name="halfHeight"/>.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float h = MathF.Max(halfHeight, 1e-4f), w = h * aspect;
        return new Matrix4x4(
            1f / w, 0f, 0f, 0f,
            0f, 1f / h, 0f, 0f,
            0f, 0f, -2f / (far - near), 0f,
            0f, 0f, -(far + near) / (far - near), 1f);
    }

    /// <summary>A row-vector matrix in the layout raylib reads (its column-vector matrices).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
