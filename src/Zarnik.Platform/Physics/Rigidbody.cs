using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Physics;

/// <summary>A body that the physics world moves.</summary>
public class Rigidbody : Component
{
    public float Mass = 1f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public float Drag;
    public float AngularDrag = 0.05f;
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
}
