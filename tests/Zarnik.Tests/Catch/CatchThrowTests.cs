using System.Numerics;
using Zarnik.Catch;
using Zarnik.Platform.Physics;

namespace Zarnik.Tests.Catch;

public class CatchThrowTests
{
    [Theory]
    [InlineData(500, 200, 400, 500, 30, 180)]   // up and to the left: pushed up and towards +x
    [InlineData(240, 300, 240, 300, 0, 0)]      // a press without movement still throws, straight ahead
    [InlineData(100, 500, 300, 400, -60, -60)]  // down and to the right
    public void The_push_is_made_from_the_swipe_and_always_goes_forward(float x0, float y0, float x1, float y1, float fx, float fy)
    {
        var f = DropVezizivBall.ThrowForce(new Vector2(x0, y0), new Vector2(x1, y1));
        Near(new Vector3(fx, fy, -100f), f);
    }

    [Fact]
    public void A_press_and_release_without_moving_throws_and_spends_a_ball()
    {
        using var f = new CatchFixture(balls: 12);
        Assert.Equal("x12", f.Hud.BoneCount!.Text);
        f.Throw(Vector2.Zero);
        Near(new Vector3(0, 0, -100), f.Ball.LastForce);
        Assert.Equal(11, f.User.User_vezizivball);
        Assert.Equal("x11", f.Hud.BoneCount.Text);
        Assert.Equal(11, f.Saved("User1").GetProperty("User_vezizivball").GetInt32());
    }

    [Theory]
    [InlineData(480, 800)]
    [InlineData(960, 1600)]
    [InlineData(1280, 800)]
    public void The_same_gesture_throws_alike_in_every_window_size_and_the_ball_moves_in_the_next_frame(int width, int height)
    {
        using var f = new CatchFixture(load: false);
        f.Engine.Screen.Set(width, height, 96f);
        f.GoToCatch();
        var rest = f.Ball.Object.Position;
        // a third of the interface's width to the right, and a quarter of the window's height up
        f.Throw(f.Units(160, 200));
        Near(new Vector3(-0.3f * 160f * DropVezizivBall.FlickScale, 0.6f * 200f * DropVezizivBall.FlickScale, -100f), f.Ball.LastForce);
        Assert.Equal(rest, f.Ball.Object.Position);
        f.Host.RunFrame();
        var body = f.Ball.GetComponent<Rigidbody>()!;
        Assert.True(f.Ball.Object.Position.Z < rest.Z, "the ball did not move in the frame after the release");
        // the push acts over one physics step: a mass of m gains push × step / m
        Assert.Equal(-100f * 0.02f / body.Mass, body.Velocity.Z, 2);
    }

    [Fact]
    public void A_ball_that_lands_short_comes_back_at_once_and_the_last_one_stays_where_it_fell()
    {
        using var f = new CatchFixture(balls: 2);
        f.Throw(f.Units(0, -40)); // flicked down: it drops in front of the player
        Assert.True(f.Host.RunUntil(() => f.Ball.Object.LocalPosition == Vector3.Zero, 1f), "the ball did not come back");
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, f.Ball.Object.LocalPosition); // and stays put, ready
        Assert.False(f.Ball.HasHit);
        Assert.Equal(1, f.User.User_vezizivball);
        Assert.False(f.Shown("nomoreVezizivBall"));

        f.Throw(f.Units(0, -40));
        Assert.True(f.Host.RunUntil(() => f.Ball.HasLanded, 1f), "the last ball never landed");
        f.Host.RunSeconds(0.2f);
        var fell = f.Ball.Object.Position;
        Assert.Equal(0, f.User.User_vezizivball);
        Assert.True(f.Shown("nomoreVezizivBall"));
        Assert.NotEqual(Vector3.Zero, f.Ball.Object.LocalPosition);
        f.Host.RunSeconds(3.5f); // the miss check does not put it back either
        Assert.InRange(Vector3.Distance(fell, f.Ball.Object.Position), 0f, 1f); // it may roll a little
        Assert.True(f.Ball.Object.LocalPosition.Length() > 0.5f, "the last ball was put back");

        // rolled into the dragon after touching the ground, it catches nothing
        var body = f.Ball.GetComponent<Rigidbody>()!;
        f.Ball.Object.Position = f.Despawner.Position + new Vector3(0, 0.8f, 2.2f);
        body.Velocity = new Vector3(0, 0, -4f);
        f.Host.RunSeconds(1f);
        Assert.False(f.Ball.HasHit);
        Assert.True(f.Despawner.IsOn);
        Assert.Equal(-1, f.Ball.LastOutcome);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_check_of_an_earlier_throw_fires_during_a_later_flight(bool secondHits)
    {
        using var f = new CatchFixture(balls: 5, firstCatchDone: true);
        double first = f.Engine.Time.Time;
        f.Throw(f.Units(0, -40)); // the first lands short and comes back
        Assert.True(f.Host.RunUntil(() => f.Ball.Object.LocalPosition == Vector3.Zero, 1f));
        f.Host.RunSeconds(0.6f);
        if (secondHits) f.ThrowAtDragon();
        else f.Throw(f.Units(0, 1300)); // high over the dragon, past the window's top: a flight of several seconds

        // Just before the first throw's check the second ball is still out; just after, it is back only if it missed.
        Assert.True(f.Host.RunUntil(() => f.Engine.Time.Time - first > 2.9, 4f));
        Assert.NotEqual(Vector3.Zero, f.Ball.Object.LocalPosition);
        Assert.True(f.Host.RunUntil(() => f.Engine.Time.Time - first > 3.15, 1f));
        Assert.Equal(secondHits, f.Ball.HasHit);
        if (secondHits) Assert.NotEqual(Vector3.Zero, f.Ball.Object.LocalPosition); // the capture goes on
        else Assert.Equal(Vector3.Zero, f.Ball.Object.LocalPosition);              // put back by the earlier check
    }

    [Theory]
    [InlineData("in flight")]
    [InlineData("holding the dragon")]
    [InlineData("the last one down")]
    public void Only_a_ball_waiting_at_its_rest_place_takes_a_throw(string when)
    {
        using var f = new CatchFixture(balls: when == "the last one down" ? 1 : 5, firstCatchDone: true);
        if (when == "holding the dragon")
        {
            f.ThrowAtDragon();
            Assert.True(f.Host.RunUntil(() => f.Ball.HasHit, 2f));
            f.Host.RunSeconds(3f);
        }
        else
        {
            f.Throw(f.Units(0, when == "in flight" ? 600 : -40));
            f.Host.RunSeconds(when == "in flight" ? 0.3f : 1f);
        }
        int balls = f.User.User_vezizivball;
        var at = f.Ball.Object.Position;
        f.Throw(f.Units(0, 200));
        f.Host.RunFrame();
        Assert.Equal(balls, f.User.User_vezizivball);
        Assert.False(f.Ball.IsReady);
        if (when == "holding the dragon")
        {
            Assert.Equal(at.X, f.Ball.Object.Position.X, 2); // the wobble goes on where it was
            Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome >= 0, 6f));
        }
    }

    /// <summary>
    /// The flicks players make, from a fifth to two thirds of the window's height, straight or a little
    /// slanted, reach the dragon; a nudge drops short and a sweep flies over, and each miss says so as the
    /// ball comes back. Lengths are shares of an 800-unit-tall window.
    /// </summary>
    [Theory]
    [InlineData(480, 800, 160, 0, true)]    // a fifth
    [InlineData(480, 800, 270, 0, true)]    // a third
    [InlineData(480, 800, 400, 0, true)]    // half
    [InlineData(480, 800, 533, 0, true)]    // two thirds
    [InlineData(480, 800, 400, 12, true)]   // slanted right
    [InlineData(480, 800, 300, -12, true)]  // slanted left
    [InlineData(480, 800, 533, 10, true)]
    [InlineData(480, 800, 200, -10, true)]
    [InlineData(1280, 800, 400, 8, true)]   // a wide window
    [InlineData(960, 1600, 400, 0, true)]   // a large one: the same share of its height
    [InlineData(480, 800, 80, 0, false)]    // a nudge: drops short
    [InlineData(480, 800, 760, 0, false)]   // nearly the whole window: over the dragon
    public void Natural_flicks_reach_the_dragon_and_a_miss_says_so(int width, int height, float length, float slantDegrees, bool hits)
    {
        using var f = new CatchFixture(balls: 5, firstCatchDone: true, load: false);
        f.Engine.Screen.Set(width, height, 96f);
        f.GoToCatch();
        double a = slantDegrees * Math.PI / 180;
        f.Throw(f.Units((float)(length * Math.Sin(a)), (float)(length * Math.Cos(a))));
        bool missedShown = false;
        bool hit = f.Host.RunUntil(() =>
        {
            missedShown |= f.Shown("Panel_Missed");
            return f.Ball.HasHit || f.Ball.IsReady;
        }, 3.5f);
        Assert.True(hit, "the throw neither hit nor came back");
        Assert.Equal(hits, f.Ball.HasHit);
        if (hits)
        {
            Assert.True(f.Host.RunUntil(() => f.Ball.LastOutcome >= 0, 8f));
            Assert.False(missedShown);
            Assert.Equal(0, f.Ball.Misses);
        }
        else
        {
            Assert.True(missedShown || f.Shown("Panel_Missed"), "the miss was not told");
            Assert.Equal(1, f.Ball.Misses);
            Assert.Equal(Vector3.Zero, f.Ball.Object.LocalPosition);
            f.Host.RunSeconds(DropVezizivBall.MissCheckSeconds + 0.2f); // the throw's own check finds the ball home: no second notice
            Assert.Equal(1, f.Ball.Misses);
            Assert.False(f.Shown("Panel_Missed"));
        }
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, "expected " + expected + ", got " + actual);
}
