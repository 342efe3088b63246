/*
 * Checks how trigger colliders report overlaps: entering, staying and leaving are told without any
 * push, and switching a collider off, on or to solid changes what is told. Each test builds a
 * small scene on its own headless host, puts a PhysicsRecorder on the object it watches, runs some
 * simulated time and reads the recorded texts. A change made between two runs is judged by what
 * the record holds after the second.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;

namespace Zarnik.Platform.Tests.Physics;

public class TriggerTests
{
    private static int StepOf(string e) => int.Parse(e[(e.IndexOf('@') + 1)..]);

    [Fact]
    public void A_ball_through_a_trigger_enters_once_stays_every_step_and_leaves_once()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var gate = PhysicsScene.Box(e, "Gate", Vector3.Zero, new Vector3(2, 2, 2));
        gate.IsTrigger = true;
        var gateRec = gate.Object.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(-3, 0, 0));
        ball.UseGravity = false;
        ball.AngularDrag = 0;
        ball.Velocity = new Vector3(5, 0, 0);
        var ballRec = ball.Object.AddComponent<PhysicsRecorder>();

        // At 5 units a second the ball goes from x = -3 to 4.5: it is inside from about 0.3 s to
        // 0.9 s and well clear at the end.
        host.RunSeconds(1.5f);

        foreach (var (rec, other) in new[] { (gateRec, "Ball"), (ballRec, "Gate") })
        {
            Assert.Equal(1, rec.Count("entered"));
            Assert.Equal(1, rec.Count("left"));
            int entered = StepOf(rec.Events.First());
            int left = StepOf(rec.Events.Last());
            Assert.StartsWith("entered " + other, rec.Events.First());
            Assert.StartsWith("left " + other, rec.Events.Last());
            // Overlapping while |x| < 1.5 at 5 units a second: 0.6 s, 30 steps.
            Assert.InRange(left - entered, 29, 31);
            var stayed = rec.Events.Where(x => x.StartsWith("stayed")).Select(StepOf).ToArray();
            // Entered at step 15 and left at 45 must give stayed at 16 to 44: no gap, no repeat,
            // and none on the steps of entering or leaving.
            Assert.Equal(Enumerable.Range(entered + 1, left - entered - 1), stayed);
        }
        Assert.Empty(ballRec.Began); // a trigger pushes nothing
        Assert.Equal(5f, ball.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_trigger_moved_by_code_notices_a_static_collider()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        PhysicsScene.Box(e, "Creature", new Vector3(10, 0, 0), Vector3.One);
        var avatar = e.CreateObject("Avatar");
        var body = avatar.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var reach = avatar.AddComponent<SphereCollider>();
        reach.Radius = 1f;
        reach.IsTrigger = true;
        var rec = avatar.AddComponent<PhysicsRecorder>();

        host.RunSeconds(0.2f);
        Assert.Empty(rec.Events);
        // The sphere now spans x from 8 to 10 and the box begins at 9.5; from the origin it
        // reached only to 1.
        avatar.Position = new Vector3(9, 0, 0);
        host.RunSeconds(0.1f);
        Assert.StartsWith("entered Creature", rec.Events.First());
        avatar.Position = Vector3.Zero;
        host.RunSeconds(0.1f);
        Assert.StartsWith("left Creature", rec.Events.Last());
    }

    [Fact]
    public void A_trigger_switched_off_stops_reporting_and_reports_afresh_when_switched_on()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        PhysicsScene.Floor(e);
        var zone = PhysicsScene.Box(e, "Zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        zone.IsTrigger = true;
        var rec = zone.Object.AddComponent<PhysicsRecorder>();
        PhysicsScene.Ball(e, "Ball", new Vector3(0, 0.5f, 0));

        host.RunSeconds(0.5f);
        Assert.Equal(1, rec.Count("entered"));
        Assert.True(rec.Stayed > 10);

        zone.Enabled = false;
        int before = rec.Events.Count;
        host.RunSeconds(0.5f);
        Assert.Equal(before, rec.Events.Count); // no stayed, and no left either
        // At z = 1.2 the ray is inside the zone's half width of 1.5 but misses the ball, so a zone
        // still answering rays would be hit before the floor.
        Assert.True(e.Physics.Raycast(new Ray(new Vector3(0, 5, 1.2f), -Axes.Up), 10, -1, out var h));
        Assert.Equal("Floor", h.Object.Name); // rays pass where the zone was

        zone.Enabled = true;
        host.RunSeconds(0.1f);
        Assert.Equal(2, rec.Count("entered"));
        // Switching off drops the overlap silently, so two enterings stand against no leaving.
        Assert.Equal(0, rec.Count("left"));
    }

    [Fact]
    public void A_collider_made_solid_stops_being_a_trigger_and_starts_pushing()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var shelf = PhysicsScene.Box(e, "Shelf", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        shelf.IsTrigger = true;
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 1, 0));
        var rec = ball.Object.AddComponent<PhysicsRecorder>();

        host.RunSeconds(0.6f); // falls into the shelf: a trigger holds nothing
        Assert.Equal(1, rec.Count("entered"));
        // The shelf's top is at y = 0, where a ball held up by it would rest at 0.5.
        Assert.True(ball.Object.Position.Y < 0.4f);

        ball.Object.Position = new Vector3(0, 1, 0);
        // Without this the speed of the first fall would carry over into the second drop.
        ball.Velocity = Vector3.Zero;
        shelf.IsTrigger = false;
        host.RunSeconds(1f);
        Assert.Equal(1, rec.Count("left"));
        Assert.Equal("Shelf", Assert.Single(rec.Began).Object.Name);
        Assert.Equal(0.5f, ball.Object.Position.Y, 0.05f);
    }
}
