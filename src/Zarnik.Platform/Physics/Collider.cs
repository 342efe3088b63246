using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Physics;

/// <summary>A shape on an object that bodies bump into, rays hit and triggers notice.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger records what overlaps it and pushes nothing.</summary>
    public bool IsTrigger;

    /// <summary>The offset of the shape's centre from the object, in local space.</summary>
    public Vector3 Center;

    /// <summary>The body that moves this collider: on this object or a parent. None: a static collider.</summary>
    public Rigidbody? AttachedBody => Object.GetComponentInParent<Rigidbody>();

    /// <summary>The shape's world-space bounding box.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>A ray against this one shape, in world space.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal);
}

/// <summary>What a collision callback is told.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public SceneObject Object => Collider.Object;
    /// <summary>The first contact point, in world space.</summary>
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
}

public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public static Bounds FromCenter(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    /// <summary>The box around this box after a transform.</summary>
    public Bounds Transform(System.Numerics.Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }

    public Bounds Encapsulate(Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
}
