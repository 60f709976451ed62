/*
 * Supplies one capsule or sphere to the physics body from a centre, radius and total height; each
 * setter calls GeometryChanged so the world, if any, hears of it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Platform.Physics;

/// <summary>A capsule standing along its object's y axis (people); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.3f;
    private float _height = 1.8f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; GeometryChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; GeometryChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; GeometryChanged(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        float r = MathF.Max(1e-3f, MathF.Abs(_radius));
        // Takes both caps off the total height: the defaults leave 1.8 - 2 * 0.3 = 1.2.
        float length = MathF.Max(0f, MathF.Abs(_height) - 2f * r);
        // With height 0.4 and radius 0.3 no straight part remains, so a sphere 0.6 tall is used.
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        shapes.Add(ShapeFactory.Place(shape, _center, toBody, this));
    }
}
