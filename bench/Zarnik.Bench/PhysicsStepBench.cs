using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;

namespace Zarnik.Bench;

/// <summary>
/// One physics step of a busy scene: 200 dynamic balls resting on a static floor, 50 static triggers
/// among them (about half the balls sit in one). With sleeping allowed the balls doze off once settled,
/// as in the game; without it every ball and contact is solved every step, the worst case.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class PhysicsStepBench
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _physics = null!;

    [Params(false, true)]
    public bool Sleeping { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Zarnik.Platform.Logging.Log.ToConsole = false;
        _host = new HeadlessHost();
        var e = _host.Engine;
        _physics = e.Physics;
        _physics.AllowSleeping = Sleeping;
        var floor = e.CreateObject("Floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        for (int i = 0; i < 200; i++)
        {
            var ball = e.CreateObject("Ball" + i);
            ball.Position = new Vector3((i % 20 - 10) * 0.8f, 0.3f + (i / 20) * 0.05f, (i / 20 - 5) * 0.8f);
            ball.AddComponent<SphereCollider>().Radius = 0.25f;
            ball.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 50; i++)
        {
            var zone = e.CreateObject("Zone" + i);
            zone.Position = new Vector3((i % 10 - 5) * 1.6f, 0.5f, (i / 10 - 2.5f) * 1.6f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.9f, 1, 0.9f);
            box.IsTrigger = true;
        }
        for (int i = 0; i < 150; i++) _physics.Step(0.02f); // settle (and, with sleeping, doze off)
        if (_physics.ContactCount < 200 || _physics.TriggerOverlapCount < 50)
            throw new InvalidOperationException($"the scene did not settle as meant: {_physics.ContactCount} contacts, {_physics.TriggerOverlapCount} trigger overlaps");
    }

    [Benchmark]
    public void Step() => _physics.Step(0.02f);

    [GlobalCleanup]
    public void Cleanup() => _physics.Dispose();
}
