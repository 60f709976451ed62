/*
 * Holds a sphere's centre and radius and turns them into one physics shape in the body's frame;
 * both setters report the change through GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Curbside.Platform.Physics;

/// <summary>A sphere collider centred at <see cref="Center"/> in its object's local space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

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

    /// <summary>
    /// The stored radius may be zero or negative and is corrected only here: -2 builds radius 2, 0
    /// builds 0.001.
    /// </summary>
    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes) =>
        shapes.Add(ShapeFactory.Place(new SphereShape(MathF.Max(1e-3f, MathF.Abs(_radius))), _center, toBody, this));
}
