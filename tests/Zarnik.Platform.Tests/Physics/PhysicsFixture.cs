/*
 * Gives the physics tests a component that records what an object hears and helpers that build
 * small scenes. A test makes a floor, box or ball with PhysicsScene, adds a PhysicsRecorder to the
 * object it wants to listen to, runs the host and then reads the recorder's lists. The helpers
 * return the collider or body, and the object is reached through its Object property.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Physics;

/// <summary>Writes down every physics moment its object hears, with the physics step it came in.</summary>
internal sealed class PhysicsRecorder : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Began = new();
    public readonly List<Collision> Ended = new();
    /// <summary>
    /// Runs parallel to Began: the entry at an index is where the object stood when that collision
    /// was told, as it moves on afterwards.
    /// </summary>
    public readonly List<Vector3> PositionAtBegan = new();
    public int Stayed;

    private string Tag(string what, string other) => what + " " + other + " @" + Engine.Physics.StepCount;

    protected internal override void OnTriggerEntered(Collider other) => Events.Add(Tag("entered", other.Name));
    protected internal override void OnTriggerStayed(Collider other) { Stayed++; Events.Add(Tag("stayed", other.Name)); }
    protected internal override void OnTriggerLeft(Collider other) => Events.Add(Tag("left", other.Name));

    protected internal override void OnCollisionBegan(Collision c)
    {
        Began.Add(c);
        PositionAtBegan.Add(Object.Position);
        Events.Add(Tag("began", c.Object.Name));
    }

    protected internal override void OnCollisionEnded(Collision c)
    {
        Ended.Add(c);
        Events.Add(Tag("ended", c.Object.Name));
    }

    /// <summary>
    /// The space ends the word, so only events whose whole first word is what are counted.
    /// </summary>
    public int Count(string what) => Events.Count(e => e.StartsWith(what + " "));
}

/// <summary>Small scenes built in code.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// Adds no Rigidbody, so the box stands still as a static collider; position is its centre.
    /// </summary>
    public static BoxCollider Box(Engine e, string name, Vector3 position, Vector3 size)
    {
        var o = e.CreateObject(name);
        o.Position = position;
        var b = o.AddComponent<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(Engine e) => Box(e, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>
    /// On the floor from Floor, a ball of the default radius comes to rest with its centre at y =
    /// 0.5.
    /// </summary>
    public static Rigidbody Ball(Engine e, string name, Vector3 position, float radius = 0.5f)
    {
        var o = e.CreateObject(name);
        o.Position = position;
        var rb = o.AddComponent<Rigidbody>(); // the body first: switching the object off drops the body before its collider
        o.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }
}
