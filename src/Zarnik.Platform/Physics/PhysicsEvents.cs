using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Physics;

internal enum PhysicsEventKind { TriggerEntered, TriggerStayed, TriggerLeft, CollisionBegan, CollisionEnded }

/// <summary>
/// Hands trigger and collision news to every live component on a collider's object and, when the collider
/// sits below its body, on the body's object too. A fault in one component is logged and the others still
/// hear of it, the way the lifecycle treats every other moment.
/// </summary>
internal static class PhysicsEvents
{
    public static void Send(Collider self, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        var o = self.Object;
        if (o is null || o.IsDestroyed) return;
        SendTo(o, kind, other, collision);
        var body = self.HostBody?.Object ?? self.AttachedBody?.Object;
        if (body is not null && body != o && !body.IsDestroyed) SendTo(body, kind, other, collision);
    }

    private static void SendTo(SceneObject o, PhysicsEventKind kind, Collider other, Collision? collision)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsLive) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEntered: c.OnTriggerEntered(other); break;
                    case PhysicsEventKind.TriggerStayed: c.OnTriggerStayed(other); break;
                    case PhysicsEventKind.TriggerLeft: c.OnTriggerLeft(other); break;
                    case PhysicsEventKind.CollisionBegan: c.OnCollisionBegan(collision!); break;
                    case PhysicsEventKind.CollisionEnded: c.OnCollisionEnded(collision!); break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Exception in " + c + " at " + Moment(kind) + ": " + e);
            }
        }
    }

    private static string Moment(PhysicsEventKind kind) => kind switch
    {
        PhysicsEventKind.TriggerEntered => "trigger entered",
        PhysicsEventKind.TriggerStayed => "trigger stayed",
        PhysicsEventKind.TriggerLeft => "trigger left",
        PhysicsEventKind.CollisionBegan => "collision began",
        _ => "collision ended",
    };
}
