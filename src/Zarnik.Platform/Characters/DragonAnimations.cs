using Zarnik.Platform.Animation;

namespace Zarnik.Platform.Characters;

/// <summary>
/// The dragon's animation states, shared by every dragon: each a length and a pose function over the
/// parts of <see cref="DragonRig"/>. The controller picks the state; the parameters are there for other
/// components to read and set (the "Action" trigger, the body-part code, the action id).
/// </summary>
public static class DragonAnimations
{
    public const string ActionTrigger = "Action";
    public const string IdIntParameter = "IDInt";
    public const string IdActionParameter = "IDAction";
    /// <summary>Lies the dragon down to sleep until it is woken (by "toIdle" or any input).</summary>
    public const string SleepTrigger = "toSleep";
    /// <summary>Wakes a sleeping dragon and stands it in its idle.</summary>
    public const string IdleTrigger = "toIdle";

    private static readonly Lazy<AnimatorController> _controller = new(Build);

    /// <summary>The one controller all dragons share (the values of its parameters live in each animator).</summary>
    public static AnimatorController Controller => _controller.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Dragon");
        c.AddTrigger(ActionTrigger);
        c.AddTrigger(SleepTrigger);
        c.AddTrigger(IdleTrigger);
        c.AddInteger(IdIntParameter);
        c.AddInteger(IdActionParameter, DragonActions.None);

        c.AddState(DragonStates.Idle, 2.4f, true, DragonPoses.Idle);
        c.AddState(DragonStates.LookAround, 3.2f, false, DragonPoses.LookAround);
        c.AddState(DragonStates.Stretch, 3.0f, false, DragonPoses.Stretch);
        c.AddState(DragonStates.Sniff, 2.6f, false, DragonPoses.Sniff);
        c.AddState(DragonStates.FallAsleep, 2.0f, false, DragonPoses.FallAsleep);
        c.AddState(DragonStates.Sleep, 3.6f, true, DragonPoses.Sleep);
        c.AddState(DragonStates.WakeUp, 1.2f, false, DragonPoses.WakeUp);
        c.AddState(DragonStates.Walk, 0.9f, true, DragonPoses.Walk);
        c.AddState(DragonStates.Trot, 0.62f, true, DragonPoses.Trot);
        c.AddState(DragonStates.Run, 0.46f, true, DragonPoses.Run);
        c.AddState(DragonStates.Crouch, 2.0f, true, DragonPoses.Crouch);
        c.AddState(DragonStates.Dodge, 0.45f, false, DragonPoses.Dodge);
        c.AddState(DragonStates.TakeOff, 0.7f, false, DragonPoses.TakeOff);
        c.AddState(DragonStates.Hover, 0.55f, true, DragonPoses.Hover);
        c.AddState(DragonStates.Fly, 0.75f, true, DragonPoses.Fly);
        c.AddState(DragonStates.Glide, 1.2f, true, DragonPoses.Glide);
        c.AddState(DragonStates.Land, 0.45f, false, DragonPoses.Land);
        c.AddState(DragonStates.Happy, 2.0f, false, DragonPoses.Happy);
        c.AddState(DragonStates.Angry, 2.0f, false, DragonPoses.Angry);
        c.AddState(DragonStates.Confused, 2.0f, false, DragonPoses.Confused);
        c.AddState(DragonStates.Sneeze, 1.4f, false, DragonPoses.Sneeze);
        c.AddState(DragonStates.WaveLeft, 1.6f, false, (a, t) => DragonPoses.WaveHand(a, t, left: true));
        c.AddState(DragonStates.WaveRight, 1.6f, false, (a, t) => DragonPoses.WaveHand(a, t, left: false));
        c.AddState(DragonStates.TailWhip, 1.2f, false, DragonPoses.TailWhip);
        c.AddState(DragonStates.Breath, 0.6f, true, DragonPoses.Breath);
        c.AddState(DragonStates.Bite, 0.6f, false, DragonPoses.Bite);
        c.AddState(DragonStates.Damage, 0.5f, false, DragonPoses.Damage);
        c.AddState(DragonStates.Stun, 1.6f, true, DragonPoses.Stun);
        c.AddState(DragonStates.Death, 1.6f, false, DragonPoses.Death);
        c.DefaultState = DragonStates.Idle;
        return c;
    }
}
