using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Physics;

/// <summary>Bodies the physics cannot hold must not end the run.</summary>
public class PhysicsFaultTests
{
    [Theory]
    [InlineData(4.3e8f)]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    public void A_body_scaled_past_what_the_physics_holds_is_logged_once_and_the_world_steps_on(float scale)
    {
        Log.ToConsole = false;
        Log.OpenView();
        var host = new HeadlessHost();
        var e = host.Engine;
        PhysicsScene.Floor(e);
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 2, 0));
        var giant = PhysicsScene.Ball(e, "Giant", new Vector3(5, 2, 0));
        giant.Object.LocalScale = new Vector3(scale);

        host.RunSeconds(2f);

        Assert.True(e.Physics.StepCount > 50, "the world stopped stepping");
        Assert.Equal(0.5f, ball.Object.Position.Y, 0.05f); // the sound ball still fell onto the floor
        Assert.Single(Log.Entries, l => l.Level == LogLevel.Error && l.Message.Contains("Giant"));

        // Back to a size the world holds, and put back up (without a shape it fell through everything):
        // it takes part again and lands.
        giant.Object.LocalScale = Vector3.One;
        giant.Object.Position = new Vector3(5, 2, 0);
        giant.Velocity = Vector3.Zero;
        host.RunSeconds(2f);
        Assert.Equal(0.5f, giant.Object.Position.Y, 0.05f);
    }

    /// <summary>A world whose steps fail for a while, the way a fault deep in the physics would.</summary>
    private sealed class FaultingWorld(Engine engine) : Zarnik.Platform.Physics.PhysicsWorld(engine)
    {
        public int Calls;
        public int FailFrom = int.MaxValue, FailTo = int.MaxValue;

        public override void Step(float dt)
        {
            Calls++;
            if (Calls >= FailFrom && Calls <= FailTo) throw new ArgumentOutOfRangeException("proxy", "The proxy's bounding box is too large.");
            base.Step(dt);
        }
    }

    [Fact]
    public void Failing_steps_are_said_once_and_the_world_is_built_again_from_the_scene()
    {
        Log.ToConsole = false;
        Log.OpenView();
        FaultingWorld? world = null;
        var host = new HeadlessHost(new EngineServices { Physics = e => world = new FaultingWorld(e) });
        var e = host.Engine;
        PhysicsScene.Floor(e);
        var ball = PhysicsScene.Ball(e, "Ball", new Vector3(0, 2, 0));
        world!.FailFrom = 10;
        world.FailTo = 20;

        host.RunSeconds(2f);

        Assert.True(world.Calls > 50, "the engine stopped stepping the world");
        Assert.Equal(0.5f, ball.Object.Position.Y, 0.05f); // rebuilt, it still fell onto the floor
        var said = Assert.Single(Log.Entries, l => l.Level == LogLevel.Error);
        Assert.Contains("ArgumentOutOfRangeException", said.Message);
        Assert.Equal(1, e.Physics.ContactCount);
    }
}
