using System.Numerics;
using Curbside.Platform.Core;

namespace Curbside.Platform.Rendering;

/// <summary>
/// The six planes of a camera's view volume in world space, normals pointing inward. Decides whether a box can
/// be seen; a box that straddles a plane counts as visible.
/// </summary>
public readonly struct Frustum
{
    private readonly Plane _near, _far, _left, _right, _bottom, _top;

    private Frustum(Plane near, Plane far, Plane left, Plane right, Plane bottom, Plane top)
    {
        _near = near;
        _far = far;
        _left = left;
        _right = right;
        _bottom = bottom;
        _top = top;
    }

    /// <summary>A perspective view from <paramref name="eye"/> along the rotation's forward axis; fov is vertical, in degrees.</summary>
    public static Frustum Perspective(Vector3 eye, Quaternion rotation, float fovDegrees, float aspect, float near, float far)
    {
        Axes(rotation, out var r, out var u, out var f);
        float tanV = MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        float tanH = tanV * MathF.Max(aspect, 1e-4f);
        // Side planes pass through the eye; their inward normals lean towards the view axis.
        return new Frustum(
            Through(f, eye + f * near),
            Through(-f, eye + f * far),
            Through(Vector3.Normalize(r + f * tanH), eye),
            Through(Vector3.Normalize(-r + f * tanH), eye),
            Through(Vector3.Normalize(u + f * tanV), eye),
            Through(Vector3.Normalize(-u + f * tanV), eye));
    }

    /// <summary>A box-shaped view of half height <paramref name="halfHeight"/> (orthographic size).</summary>
    public static Frustum Orthographic(Vector3 eye, Quaternion rotation, float halfHeight, float aspect, float near, float far)
    {
        Axes(rotation, out var r, out var u, out var f);
        halfHeight = MathF.Max(halfHeight, 1e-4f);
        float halfW = halfHeight * MathF.Max(aspect, 1e-4f);
        return new Frustum(
            Through(f, eye + f * near),
            Through(-f, eye + f * far),
            Through(r, eye - r * halfW),
            Through(-r, eye + r * halfW),
            Through(u, eye - u * halfHeight),
            Through(-u, eye + u * halfHeight));
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box) =>
        Inside(_near, box) && Inside(_far, box) && Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box);

    public bool Contains(Vector3 point) =>
        Side(_near, point) >= 0 && Side(_far, point) >= 0 && Side(_left, point) >= 0 &&
        Side(_right, point) >= 0 && Side(_bottom, point) >= 0 && Side(_top, point) >= 0;

    private static void Axes(Quaternion rotation, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
    }

    private static Plane Through(Vector3 normal, Vector3 point) => new(normal, -Vector3.Dot(normal, point));

    private static float Side(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(in Plane p, in Bounds b)
    {
        // The corner furthest along the normal: if even it is behind the plane, the whole box is.
        var n = p.Normal;
        var corner = new Vector3(n.X >= 0 ? b.Max.X : b.Min.X, n.Y >= 0 ? b.Max.Y : b.Min.Y, n.Z >= 0 ? b.Max.Z : b.Min.Z);
        return Vector3.Dot(n, corner) + p.D >= 0f;
    }
}
