/*
 * Runs small scenes on a headless engine and checks how bodies fall, stop, touch, sleep and pass
 * through layers. Each test makes its own host, builds a scene with PhysicsScene, lets simulated
 * time pass and then reads bodies, recorders and step or contact counts. Expected numbers follow
 * from simple mechanics, with tolerances for the fixed steps. The log is static and so shared
 * beyond a single host, which is why the test that reads it opens its own view first.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;

namespace Zarnik.Platform.Tests.Physics;

public class PhysicsTests
{
    [Fact]
    public void A_world_made_ready_ahead_steps_nothing_while_empty_and_then_moves_bodies_as_one_made_on_first_use()
    {
        (long EmptySteps, Vector3 Ball, float RayDistance) Run(bool ahead)
        {
            var host = new HeadlessHost();
            var e = host.Engine;
            // The one difference between the two runs; whatever follows is the same, so their
            // results can be compared exactly.
            if (ahead) e.Physics.MakeReady();
            host.RunSeconds(0.2f);
            long empty = e.Physics.StepCount;
            // Settings changed after the world was made still count.
            e.Physics.Gravity = new Vector3(0, -20f, 0);
            e.Physics.AllowSleeping = false;
            PhysicsScene.Floor(e);
            var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 10, 0));
            host.RunSeconds(0.4f);
            // The ray comes down through the ball's centre and meets its top before the floor, so
            // the distance also shows where queries see the ball.
            e.Physics.Raycast(new Ray(new Vector3(0, 20, 0), new Vector3(0, -1, 0)), 100, PhysicsWorld.AllLayers, out var hit);
            return (empty, ball.Object.Position, hit.Distance);
        }

        var lazy = Run(ahead: false);
        var ready = Run(ahead: true);
        Assert.Equal(0, ready.EmptySteps);
        // Compares the whole tuple without tolerance, so the lazy run must have had no empty steps
        // either.
        Assert.Equal(lazy, ready);
        // The limit is 10 - 0.9 = 9.1, a fall of 0.3 s at 20. The 0.4 s run gets to about 8.3,
        // while a gravity of 9.81 would leave the ball near 9.2 and fail.
        Assert.True(lazy.Ball.Y < 10 - 0.5f * 20f * 0.3f * 0.3f, "the ball did not fall under the gravity set after the world was made: " + lazy.Ball);
    }

    [Fact]
    public void A_falling_body_stopped_with_its_gravity_switched_off_stays_where_it_was_stopped()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 10, 0));
        host.RunSeconds(0.5f);
        Assert.True(ball.Velocity.Y < -3f, "the ball was not falling");

        ball.UseGravity = false;
        ball.Velocity = Vector3.Zero;
        // Read before another frame runs and later compared exactly, so even a small leftover
        // movement would fail.
        var stopped = ball.Object.Position;
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Assert.Equal(stopped, ball.Object.Position);
    }

    [Fact]
    public void A_pushed_ball_falls_onto_the_floor_and_reports_where_it_touched()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var floor = PhysicsScene.Floor(e).Object.AddComponent<PhysicsRecorder>();
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 2, 0));
        var rec = ball.Object.AddComponent<PhysicsRecorder>();

        // 50 N for one 0.02 s step on 1 kg: 1 m/s sideways. As an impulse it would be 50 m/s.
        ball.AddForce(new Vector3(50, 0, 0));
        // Stops after the first step, while the force's effect can still be read: 50 N / 1 kg *
        // 0.02 s = 1 m/s.
        host.RunUntil(() => e.Physics.StepCount >= 1);
        Assert.Equal(1f, ball.Velocity.X, 0.02f);

        host.RunSeconds(2f);
        // Just one beginning in 2 s: the ball neither bounces off nor loses and regains its
        // contact while it rests.
        var began = Assert.Single(rec.Began);
        Assert.Equal("Floor", began.Object.Name);
        var at = rec.PositionAtBegan[0];
        Assert.InRange(at.X, 0.4f, 0.8f);                 // about 0.55 s of flight at 1 m/s
        Assert.Equal(at.X, began.Point.X, 0.1f);          // touched right under the ball
        Assert.Equal(0f, began.Point.Y, 0.06f);           // on the floor's top
        Assert.Equal(0f, began.Point.Z, 0.05f);
        Assert.True(began.Normal.Y > 0.95f, "normal points up, from the floor to the ball: " + began.Normal);
        // The value is the other object's velocity minus the ball's own: the ball lands at about
        // -5.4 m/s after falling 1.5 m, which gives about +5.4.
        Assert.True(began.RelativeVelocity.Y > 2f, "the floor came up at the ball: " + began.RelativeVelocity);
        Assert.Empty(rec.Ended);
        Assert.Equal(0.5f, ball.Object.Position.Y, 0.05f); // resting on the floor
        Assert.True(floor.Began.Single().Normal.Y < -0.95f, "the floor's normal points down, towards it");

        ball.Object.SetOn(false); // switched off while touching: the pair ends without news
        host.RunSeconds(0.2f);
        Assert.Empty(floor.Ended);
        Assert.Equal(0, e.Physics.ContactCount);
    }
}

public class PhysicsLayerTests
{
    [Fact]
    public void Layers_that_ignore_each_other_pass_through_and_a_faulty_handler_does_not_silence_the_others()
    {
        Platform.Logging.Log.ToConsole = false;
        var host = new HeadlessHost();
        var e = host.Engine;
        PhysicsScene.Floor(e);
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 1, 0));
        ball.Object.Layer = 9;
        // Goes on before the recorder, so handlers called in the order of adding meet the
        // exception first, and the recorder must still hear the collision.
        ball.Object.AddComponent<Faulty>();
        var rec = ball.Object.AddComponent<PhysicsRecorder>();

        e.Physics.IgnoreLayerCollision(0, 9);
        // Asked with the layers swapped, because the setting holds for the pair whichever comes
        // first.
        Assert.True(e.Physics.GetIgnoreLayerCollision(9, 0));
        host.RunSeconds(1f);
        Assert.True(ball.Object.Position.Y < -1f, "fell through: " + ball.Object.Position.Y);
        Assert.Empty(rec.Began);

        e.Physics.IgnoreLayerCollision(0, 9, ignore: false);
        ball.Object.Position = new Vector3(0, 1, 0);
        // Without this the ball would keep the speed of its one-second fall and hit the floor far
        // harder.
        ball.Velocity = Vector3.Zero;
        using var log = Platform.Logging.Log.OpenView();
        host.RunSeconds(1f);
        // The list was not cleared, so a single entry also means that the earlier pass through the
        // floor was not reported.
        Assert.Single(rec.Began);
        Assert.Equal(0.5f, ball.Object.Position.Y, 0.05f);
        Assert.True(log.Contains("Exception in Ball (Faulty) at collision began: System.InvalidOperationException: boom"));
    }

    private sealed class Faulty : Platform.Scenes.Component
    {
        protected internal override void OnCollisionBegan(Collision c) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_body_told_to_sleep_before_it_is_built_is_built_asleep_and_a_push_still_wakes_it()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 10, 0));
        ball.UseGravity = false;
        ball.Sleep();
        host.RunUntil(() => e.Physics.StepCount >= 3);
        // This is the check that counts: without gravity, a ball built awake would stay at y = 10
        // as well.
        Assert.True(ball.IsSleeping, "the body was built awake");
        Assert.Equal(10f, ball.Object.Position.Y);

        // Gravity comes back only after the waking, and the fall that follows shows that the body
        // is simulated again.
        ball.WakeUp();
        ball.UseGravity = true;
        host.RunSeconds(0.3f);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Object.Position.Y < 10f, "the woken ball did not fall");
    }
}
