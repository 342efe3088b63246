using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Zarnik.Platform.Physics;

/// <summary>
/// A collider's shape as Jitter holds it: the primitive placed inside its body's frame, with what the
/// filters need to know about the collider cached beside it.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix turn)
        : base(primitive, translation, turn)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
    public int Layer;
    public bool IsTrigger;
}
