using System.Numerics;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Characters;

/// <summary>
/// Moves and animates a dragon from a handful of inputs that other components write every frame: two
/// movement axes, a set of flags, a body-part code and an action id. On the ground it idles (with
/// variations, and falls asleep when left alone long enough), walks, trots and runs; while
/// <see cref="Fly"/> is set it hovers and flies; <see cref="Jump"/> without <see cref="Fly"/> makes it
/// take off. It plays actions through the animator's "Action" trigger, reacts to touches on its body,
/// breathes and bites, flinches, is stunned and dies.
/// <para>
/// Distances are in model units (a dragon is modelled about one unit tall) and grow with the object's
/// scale, so a big dragon strides further. The dragon stays on a ground height: <see cref="GroundY"/>, or
/// what a ray cast down against <see cref="GroundMask"/> meets.
/// </para>
/// <para>
/// The controller steps its animator itself, after it has decided the frame's state, so the pose always
/// matches the frame's movement; the animator's own frame call is switched off.
/// </para>
/// </summary>
public sealed partial class DragonController : Component
{
    // ----- inputs ---------------------------------------------------------------------------------

    /// <summary>Movement axes, −1 … 1: right and forward (relative to the camera, or turning and walking on).</summary>
    public float Horizontal, Vertical;
    public bool Fly, Jump, Shift, Down, Dodge, Damage, Stun, Death, Action;
    /// <summary>The primary attack (held: breath) and the secondary (pressed: bite, or a reaction when a body part is named).</summary>
    public bool Attack1, Attack2;
    /// <summary>Speed gears: walk, trot, run. A set flag picks its gear; the gear stays until another is picked.</summary>
    public bool Speed1, Speed2, Speed3;

    /// <summary>The body-part code the next secondary attack reacts to (2 right hand, 3 head, 4 left hand, 6 tail).</summary>
    public int IDInt
    {
        get => _idInt;
        set { _idInt = value; if (Animator is { } a && a.HasParameter(DragonAnimations.IdIntParameter)) a.SetInteger(DragonAnimations.IdIntParameter, value); }
    }

    /// <summary>The action the action trigger plays: 101 happy, 103 angry, 106 confused, −1 none.</summary>
    public int IDAction
    {
        get => _idAction;
        set { _idAction = value; if (Animator is { } a && a.HasParameter(DragonAnimations.IdActionParameter)) a.SetInteger(DragonAnimations.IdActionParameter, value); }
    }

    // ----- tuning ---------------------------------------------------------------------------------

    /// <summary>Axes are read relative to this object's heading (a camera); none: the main camera, if <see cref="UseMainCamera"/>.</summary>
    public SceneObject? CameraReference;
    /// <summary>Without a camera the horizontal axis turns the dragon and the vertical walks it on or back.</summary>
    public bool UseMainCamera = true;
    public float WalkSpeed = 0.9f, TrotSpeed = 1.7f, RunSpeed = 2.8f, SprintSpeed = 3.6f;
    public float FlySpeed = 3.2f, FlySprintSpeed = 4.8f, GlideSpeed = 2.2f;
    /// <summary>Climb and descent speed in flight (units a second).</summary>
    public float ClimbSpeed = 1.6f;
    /// <summary>Degrees a second.</summary>
    public float TurnSpeed = 220f, AirTurnSpeed = 130f;
    /// <summary>The height the take-off leap reaches and flight keeps by default, and the highest flight, above the ground.</summary>
    public float HoverHeight = 1.1f, MaxFlyHeight = 6f;
    /// <summary>The lowest a flying dragon goes when told to descend.</summary>
    public float MinFlyHeight = 0.3f;
    public float Gravity = 14f, MaxGlideFall = 2.4f;
    /// <summary>The gear at the start: 1 walk, 2 trot, 3 run.</summary>
    public int DefaultSpeed = 2;
    /// <summary>Loops of the idle before the dragon lies down to sleep.</summary>
    public int IdleLoopsToSleep = 10;
    /// <summary>Every so many idle loops one of the idle variations plays.</summary>
    public int IdleLoopsPerVariation = 3;
    public float DeadZone = 0.1f;
    /// <summary>Seconds between two hits of the breath while it is held.</summary>
    public float BreathTick = 0.3f;
    /// <summary>Where the dragon may go, seen from above; none: anywhere.</summary>
    public WalkArea? Area;
    /// <summary>The dragon's half-width on the ground, in model units, for keeping clear of its area's edges.</summary>
    public float BodyRadius = 0.35f;
    /// <summary>Layers a ray cast down looks for ground on; 0 keeps the dragon on <see cref="GroundY"/>.</summary>
    public int GroundMask;
    public Color FlashColor = new(1f, 0.35f, 0.3f);
    /// <summary>A blob under the dragon (a child of it) that stays on the ground and shrinks as the dragon climbs, so a flier reads as off the ground.</summary>
    public SceneObject? Shadow;

    /// <summary>The ground height when no ground mask is set (or the ray meets nothing); taken from where the dragon first stands when not set.</summary>
    public float GroundY { get; set; } = float.NaN;

    // ----- state ----------------------------------------------------------------------------------

    /// <summary>The animator the controller steps (made on first use when the object has none).</summary>
    public Animator? Animator => _bound ? _anim : null;
    /// <summary>The parts being posed.</summary>
    public DragonRig? Rig => _bound ? _rig : null;

    public bool IsDead { get; private set; }
    public bool IsSleeping => _mode == Mode.Sleep;
    /// <summary>Off the ground: taking off, flying, gliding down.</summary>
    public bool IsAirborne => _height > 0.001f || _mode is Mode.TakeOff or Mode.Air or Mode.Falling;
    /// <summary>In flight with <see cref="Fly"/> set (after the take-off).</summary>
    public bool IsFlying => _mode == Mode.Air;
    public bool IsGrounded => !IsAirborne;
    /// <summary>The name of the animation state playing (see <see cref="DragonStates"/>).</summary>
    public string StateName => Animator?.CurrentStateName ?? "";
    /// <summary>The speed gear: 1 walk, 2 trot, 3 run.</summary>
    public int CurrentSpeed => _gear;
    /// <summary>Height of the feet above the ground, in world units.</summary>
    public float Height => _height;
    /// <summary>Where a bite or the breath lands: a little in front of the mouth.</summary>
    public Vector3 AttackPoint
    {
        get
        {
            var head = Rig?[DragonPart.Head];
            var from = head?.Position ?? Object.Position + Axes.Up * Size * 0.7f;
            return from + Object.Forward * Size * 0.6f;
        }
    }

    public event Action<DragonController, string>? StateChanged;
    public event Action<DragonController>? Died;
    /// <summary>At the moment a bite closes, and every <see cref="BreathTick"/> while the breath is held.</summary>
    public event Action<DragonController, DragonAttack>? AttackLanded;

    // Read by the poses.
    internal float MoveAmount;   // 0 … 1, how hard the dragon is moving
    internal float Bank;         // degrees of roll in flight, positive to the left
    internal float Climb;        // −1 … 1 in flight
    internal int DodgeSide = -1; // −1 left, 1 right
    internal float Blink;        // 0 open … 1 shut

    private enum Mode { Ground, Sleep, OneShot, Held, TakeOff, Air, Falling, Dead }

    private Mode _mode = Mode.Ground;
    private int _idInt, _idAction = DragonActions.None;
    private int _gear;
    private float _height, _vy, _modeTime, _turnRate, _breathClock, _blinkClock = 2f, _blinkTime = -1f;
    private int _idleLoops, _pendingIdleLoops;
    private bool _bound, _actionPending, _marked;
    private Animator _anim = null!;
    private DragonRig _rig = null!;
    private ParticleSystem? _breath;
    private readonly List<MeshRenderer> _renderers = new();
    private Color[] _tints = Array.Empty<Color>();
    private float _flash;
    private Vector4 _breathBase;

    private float Size => MathF.Max(0.01f, Object.WorldScale.Y);

    // ----- operations -----------------------------------------------------------------------------

    /// <summary>Sets the trigger "Action" on the animator; the dragon then plays the action of <see cref="IDAction"/> (read on its next frame).</summary>
    public void FireActionTrigger()
    {
        EnsureBound();
        _anim.SetTrigger(DragonAnimations.ActionTrigger);
        _actionPending = true;
    }

    /// <summary>Brings a dead dragon back to its feet.</summary>
    public void Revive()
    {
        if (!IsDead) return;
        IsDead = false;
        _mode = _height > 0.001f ? Mode.Falling : Mode.Ground;
        Play(_mode == Mode.Ground ? DragonStates.Idle : DragonStates.Glide, 0.4f);
    }

    // ----- frame ----------------------------------------------------------------------------------

    protected internal override void OnFirstFrame() => EnsureBound();

    protected internal override void OnFrame()
    {
        EnsureBound();
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        PickGear();
        Think(dt);
        var rig = _rig;
        rig.Begin();
        _anim.Advance(dt);
        UpdateBlink(dt);
        rig.Apply(dt);
        UpdateFlash(dt);
        UpdateShadow();
    }

    private void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        _anim = GetComponent<Animator>() ?? Object.AddComponent<Animator>();
        _anim.Controller ??= DragonAnimations.Controller;
        _anim.Enabled = false;
        _anim.StateEnded += OnStateEnded;
        _rig = DragonRig.Bind(Object);
        _breath = Object.FindDeep(DragonPartNames.Breath)?.GetComponent<ParticleSystem>();
        _renderers.AddRange(Object.GetComponentsInChildren<MeshRenderer>(true));
        if (float.IsNaN(GroundY)) GroundY = Object.Position.Y;
        _gear = Math.Clamp(DefaultSpeed, 1, 3);
        IDInt = _idInt;
        IDAction = _idAction;
        if (_anim.CurrentStateName != DragonStates.Idle) _anim.Play(DragonStates.Idle);
    }

    private void OnStateEnded(Animator a, string state)
    {
        if (DragonStates.IsIdle(state)) _pendingIdleLoops++;
    }

    private void PickGear()
    {
        if (Speed1) _gear = 1;
        else if (Speed2) _gear = 2;
        else if (Speed3) _gear = 3;
    }

    private bool AnyInput() =>
        MathF.Abs(Horizontal) > DeadZone || MathF.Abs(Vertical) > DeadZone || Fly || Jump || Shift || Down || Dodge ||
        Stun || Attack1 || Attack2 || Action || Damage || Death || _actionPending;

    private void Think(float dt)
    {
        float size = Size;
        _modeTime += dt;

        // One-frame inputs are used up here, so a flag left raised does not repeat.
        bool action = _actionPending || Action || _anim.IsTriggerSet(DragonAnimations.ActionTrigger);
        _actionPending = false;
        Action = false;
        if (action) _anim.ResetTrigger(DragonAnimations.ActionTrigger);
        bool secondary = Attack2;
        Attack2 = false;
        bool damage = Damage, death = Death;
        Damage = false;
        Death = false;

        if (_mode == Mode.Dead)
        {
            FallToGround(dt, size);
            return;
        }
        if (_anim.IsTriggerSet(DragonAnimations.SleepTrigger))
        {
            _anim.ResetTrigger(DragonAnimations.SleepTrigger);
            _idleLoops = 0;
            _mode = Mode.Sleep;
            Play(DragonStates.Sleep, 0.3f);
        }
        if (_anim.IsTriggerSet(DragonAnimations.IdleTrigger))
        {
            _anim.ResetTrigger(DragonAnimations.IdleTrigger);
            _idleLoops = 0;
            if (_mode == Mode.Sleep) { _mode = Mode.Ground; Play(DragonStates.Idle, 0.3f); }
        }
        if (death)
        {
            Die();
            FallToGround(dt, size);
            return;
        }
        if (damage)
        {
            _flash = 0.35f;
            StartOneShot(DragonStates.Damage, 0.08f);
        }

        if (Stun)
        {
            if (StateName != DragonStates.Stun) { _mode = Mode.Held; Play(DragonStates.Stun, 0.2f); }
            _idleLoops = 0;
            if (_height > 0f) FallGently(dt, size);
            return;
        }

        if (_mode == Mode.Sleep)
        {
            if (action || secondary || damage) _mode = Mode.Ground; // wide awake at once, and straight into it
            else if (AnyInput()) { StartOneShot(DragonStates.WakeUp, 0.35f); return; }
            else
            {
                if (StateName == DragonStates.FallAsleep && _anim.NormalizedTime >= 1f) Play(DragonStates.Sleep, 0.5f);
                return;
            }
        }

        if (action && DragonActions.StateOf(IDAction) is { } act) StartOneShot(act, 0.25f);
        if (secondary)
        {
            if (DragonBodyParts.ReactionOf(IDInt) is { } reaction)
            {
                IDInt = DragonBodyParts.None;
                StartOneShot(reaction, 0.2f);
            }
            else StartOneShot(DragonStates.Bite, 0.1f);
        }

        if (_mode == Mode.OneShot)
        {
            string s = StateName;
            if (!_marked && s == DragonStates.Bite && _anim.NormalizedTime >= 0.4f)
            {
                _marked = true;
                AttackLanded?.Invoke(this, DragonAttack.Bite);
            }
            if (!_marked && s == DragonStates.Sneeze && _anim.NormalizedTime >= 0.43f)
            {
                _marked = true;
                SizeBreath();
                _breath?.Emit(14); // a puff of whatever the dragon breathes
            }
            if (s == DragonStates.Dodge) MoveBy(Object.Right * DodgeSide * size * 2.2f * MathF.Max(0f, 1f - _anim.NormalizedTime) * dt);
            if (_height > 0f)
            {
                if (Fly) HoldAltitude(dt, size);
                else FallGently(dt, size);
            }
            if (_anim.NormalizedTime < 1f && !(s == DragonStates.Land && AnyMove())) return;
            _mode = _height > 0.001f ? (Fly ? Mode.Air : Mode.Falling) : Mode.Ground;
            _modeTime = 0f;
        }

        if (Attack1)
        {
            if (StateName != DragonStates.Breath)
            {
                _mode = Mode.Held;
                _breathClock = 0f;
                Play(DragonStates.Breath, 0.15f);
            }
            _idleLoops = 0;
            _breathClock += dt;
            while (_breathClock >= BreathTick)
            {
                _breathClock -= BreathTick;
                AttackLanded?.Invoke(this, DragonAttack.Breath);
            }
            if (_height > 0f)
            {
                if (Fly) { Steer(dt, size, FlySpeed * 0.5f, AirTurnSpeed); HoldAltitude(dt, size); }
                else FallGently(dt, size);
            }
            else Steer(dt, size, 0f, TurnSpeed * 0.5f);
            return;
        }
        if (_mode == Mode.Held) _mode = _height > 0.001f ? (Fly ? Mode.Air : Mode.Falling) : Mode.Ground;

        switch (_mode)
        {
            case Mode.Ground: Ground(dt, size); break;
            case Mode.TakeOff: TakeOff(dt, size); break;
            case Mode.Air: Air(dt, size); break;
            case Mode.Falling: Falling(dt, size); break;
        }
    }

    // ----- states ---------------------------------------------------------------------------------

    private void StartOneShot(string state, float blend)
    {
        _mode = Mode.OneShot;
        _modeTime = 0f;
        _idleLoops = 0;
        _marked = false;
        _anim.Speed = 1f;
        Play(state, blend, restart: true);
    }

    private void Play(string state, float blend, bool restart = false)
    {
        var a = _anim;
        string before = a.CurrentStateName;
        if (before == state && !restart) return;
        if (before == DragonStates.Breath && state != DragonStates.Breath) _breath?.Stop();
        if (state != DragonStates.Idle) _pendingIdleLoops = 0;
        if (!DragonStates.IsLocomotion(state)) a.Speed = 1f;
        _rig.CrossFade(blend);
        a.Play(state);
        if (state == DragonStates.Breath) PlayBreath();
        StateChanged?.Invoke(this, state);
    }
}
