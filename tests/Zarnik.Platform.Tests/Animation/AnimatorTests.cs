/*
 * Runs a small animator controller on a headless host with 0.1 s frames and checks which state it
 * is in, how far along it is and which end events it raised. Make builds the object tree, attaches
 * the controller and returns the animator, the tail and the list that the Action state's OnEnd
 * fills. Tests set parameters between frames, and the transitions take effect when the next frame
 * runs.
 */
using System.Numerics;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Tests.Animation;

public class AnimatorTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    /// <summary>A dragon-like rig: idle bobs its head, the trigger "Action" plays a half-second swipe of the tail, then back to idle.</summary>
    private static AnimatorController Controller(List<string> ends)
    {
        var c = new AnimatorController("dragon");
        c.AddTrigger("Action").AddInteger("Level").AddBool("Flying");
        // The pose function looks up Head without a null check, so a tree that uses this
        // controller must have a child of that name.
        var idle = c.AddState("Idle", 1f, loop: true, pose: static (a, t) =>
            a.Child("Head")!.LocalPosition = new Vector3(0, 1 + 0.1f * MathF.Sin(t * MathF.PI * 2), 0));
        // The transitions name states that are added further down, so a target is a name and need
        // not exist yet.
        idle.AddTransition("Action").When("Action");
        idle.AddTransition("Big").When("Level", ConditionMode.Greater, 5);
        idle.AddTransition("Fly").When("Flying");
        var action = c.AddState("Action", 0.5f, loop: false);
        action.AddCurve(new ChildCurve("Tail", CurveProperty.LocalAngles, smooth: false).Key(0, 0, 0, 0).Key(0.5f, 0, 90, 0));
        action.OnEnd = a => ends.Add("Action");
        action.AddTransition("Idle").AfterTime(1f);
        // Big has no transition out, so once Level passes 5 the animator stays there.
        c.AddState("Big", 1f);
        c.AddState("Fly", 1f).AddTransition("Idle").When("Flying", ConditionMode.IfNot);
        return c;
    }

    private (Animator animator, SceneObject tail, List<string> ends) Make()
    {
        var ends = new List<string>();
        var o = _host.Engine.CreateObject("Dragon");
        _host.Engine.CreateObject("Head", o);
        var body = _host.Engine.CreateObject("Body", o);
        var tail = _host.Engine.CreateObject("Tail", body); // found by name, deep in the tree
        var a = o.AddComponent<Animator>();
        a.Controller = Controller(ends);
        return (a, tail, ends);
    }

    [Fact]
    public void ATriggerPlaysTheActionOnceThenTheExitTimeReturnsToIdle()
    {
        var (a, tail, ends) = Make();
        _host.RunFrames(3);
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger("Action");
        Assert.True(a.IsTriggerSet("Action"));
        _host.RunFrame();
        Assert.Equal("Action", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Action")); // used up by the transition
        // The frame that took the transition left the new state at time 0, so three more frames
        // give 0.3 / 0.5 = 0.6, and the unsmoothed curve gives 0.6 × 90 = 54 degrees.
        _host.RunFrames(3);                      // 0.3 s into a 0.5 s swipe
        Assert.Equal(0.6f, a.NormalizedTime, 3);
        Assert.Equal(54f, tail.LocalAngles.Y, 1);
        _host.RunFrames(2);                      // the end: event, and the exit time takes it back
        Assert.Equal(new[] { "Action" }, ends);
        Assert.Equal("Idle", a.CurrentStateName);
        // Two more seconds, four times the swipe's length, show that the end event is not raised
        // again from idle.
        _host.RunFrames(20);
        Assert.Equal(new[] { "Action" }, ends);
    }

    /// <summary>
    /// The comparison is strict: 5 is not greater than 5 and stays in Idle, while 6 moves to Big.
    /// </summary>
    [Theory]
    [InlineData(5, "Idle")]
    [InlineData(6, "Big")]
    public void AnIntegerParameterChoosesTheState(int level, string expected)
    {
        var (a, _, _) = Make();
        _host.RunFrame();
        a.SetInteger("Level", level);
        Assert.Equal(level, a.GetInteger("Level"));
        _host.RunFrames(2);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void ABoolLeadsInAndOutAndPoseFunctionsMoveChildren()
    {
        var (a, _, _) = Make();
        var head = a.Child("Head")!;
        _host.RunFrames(2); // 0.2 s into the bob
        Assert.Equal(1 + 0.1f * MathF.Sin(0.2f * MathF.PI * 2), head.LocalPosition.Y, 3);
        a.SetBool("Flying", true);
        _host.RunFrame();
        Assert.Equal("Fly", a.CurrentStateName);
        _host.RunFrames(3);
        Assert.Equal("Fly", a.CurrentStateName); // a bool stays set, unlike a trigger
        a.SetBool("Flying", false);
        _host.RunFrame();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void ALoopingStateRaisesItsEndEveryPassAndADisabledAnimatorHolds()
    {
        var (a, _, _) = Make();
        var passes = new List<string>();
        a.StateEnded += (_, name) => passes.Add(name);
        // The passes end at 1 s and 2 s. Stopping at 2.5 s, midway through the third, keeps
        // rounding in the summed frame times from changing the count.
        _host.RunFrames(25); // 2.5 s of a 1 s loop
        Assert.Equal(new[] { "Idle", "Idle" }, passes);
        a.Enabled = false;
        float t = a.StateTime;
        _host.RunFrames(10);
        Assert.Equal(t, a.StateTime);
    }

    [Fact]
    public void UnknownParametersAreLoggedAndChangeNothing()
    {
        using var log = Platform.Logging.Log.OpenView();
        var (a, _, _) = Make();
        _host.RunFrame();
        a.SetTrigger("Jump");
        // If the call were taken as firing the trigger, the state would be Action after the next
        // frames.
        a.SetInteger("Action", 3); // a trigger set as an integer
        _host.RunFrames(2);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(log.Contains("no parameter 'Jump'"));
    }
}
