using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Physics;

/// <summary>The physics of the running game: bodies, colliders, ray casts, triggers and collisions.</summary>
public class PhysicsWorld
{
    protected readonly Engine Engine;

    public PhysicsWorld(Engine engine) => Engine = engine;

    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Which layers collide with which: bit j of entry i.</summary>
    public readonly uint[] LayerCollisionMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    /// <summary>One physics step: moves bodies, then reports triggers and collisions.</summary>
    public virtual void Step(float dt)
    {
    }

    /// <summary>The nearest collider that the ray meets within the distance on the layers of the mask.</summary>
    public virtual bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        if (ray.Direction.LengthSquared() < 1e-12f) return false;
        var r = new Ray(ray.Origin, Vector3.Normalize(ray.Direction));
        var all = Engine.Lifecycle.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Collider c || !c.IsActiveAndEnabled || (layerMask & (1 << c.Object.Layer)) == 0) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if (c.Raycast(r, best, out float d, out var n) && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, r.GetPoint(d), n, d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Called when a component is destroyed, so the world can drop what it kept for it.</summary>
    public virtual void Forget(Component c)
    {
    }
}
