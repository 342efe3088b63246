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
public sealed class DragonController : Component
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
    /// <summary>Layers a ray cast down looks for ground on; 0 keeps the dragon on <see cref="GroundY"/>.</summary>
    public int GroundMask;
    public Color FlashColor = new(1f, 0.35f, 0.3f);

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
            var from = head?.Position ?? Object.Position + Vector3.UnitY * Size * 0.7f;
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

    private float Size => MathF.Max(0.01f, Object.LossyScale.Y);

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

    // ----- on the ground --------------------------------------------------------------------------

    private void Ground(float dt, float size)
    {
        _height = 0f;
        _vy = 0f;
        SnapToGround();
        if (Fly || Jump)
        {
            _mode = Mode.TakeOff;
            _modeTime = 0f;
            _idleLoops = 0;
            Play(DragonStates.TakeOff, 0.15f);
            return;
        }
        if (Dodge)
        {
            DodgeSide = Horizontal > DeadZone ? 1 : -1;
            StartOneShot(DragonStates.Dodge, 0.1f);
            return;
        }
        int gear = Math.Min(_gear + (Shift ? 1 : 0), 4);
        float speed = gear switch { 1 => WalkSpeed, 2 => TrotSpeed, 3 => RunSpeed, _ => SprintSpeed };
        float moved = Steer(dt, size, speed, TurnSpeed);
        if (moved > 0f)
        {
            _idleLoops = 0;
            _pendingIdleLoops = 0;
            string state = gear switch { 1 => DragonStates.Walk, 2 => DragonStates.Trot, _ => DragonStates.Run };
            if (StateName != state) Play(state, DragonStates.IsLocomotion(StateName) ? 0.3f : 0.25f);
            _anim.Speed = (gear == 4 ? 1.25f : 1f) * MathF.Max(0.55f, MoveAmount);
            return;
        }
        _anim.Speed = 1f;
        if (Down)
        {
            _idleLoops = 0;
            if (StateName != DragonStates.Crouch) Play(DragonStates.Crouch, 0.3f);
            return;
        }
        Idle();
    }

    private void Idle()
    {
        string s = StateName;
        int loops = _pendingIdleLoops;
        _pendingIdleLoops = 0;
        if (!DragonStates.IsIdle(s))
        {
            Play(DragonStates.Idle, 0.3f);
            return;
        }
        if (loops == 0) return;
        _idleLoops += loops;
        if (IdleLoopsToSleep > 0 && _idleLoops >= IdleLoopsToSleep)
        {
            _idleLoops = 0;
            _mode = Mode.Sleep;
            Play(DragonStates.FallAsleep, 0.4f);
            return;
        }
        if (s != DragonStates.Idle) { Play(DragonStates.Idle, 0.4f); return; }
        if (IdleLoopsPerVariation > 0 && _idleLoops % IdleLoopsPerVariation == 0)
        {
            var pick = DragonStates.IdleVariations[RandomSource.Current.Range(0, DragonStates.IdleVariations.Length)];
            Play(pick, 0.35f);
        }
    }

    // ----- in the air -----------------------------------------------------------------------------

    private void TakeOff(float dt, float size)
    {
        const float crouch = 0.22f;
        if (_modeTime >= crouch)
        {
            if (_vy == 0f && _height <= 0f) _vy = MathF.Sqrt(2f * Gravity * HoverHeight);
            if (Fly)
            {
                // Wing beats carry it up and settle it at the hover height.
                float target = HoverHeight * size;
                _vy = MathF.Max(_vy - Gravity * dt, _height < target ? 0.6f : 0f);
                if (_height >= target) _vy = 0f;
            }
            else _vy -= Gravity * dt;
            _height = MathF.Max(0f, _height + _vy * size * dt);
            Steer(dt, size, GlideSpeed * 0.6f, AirTurnSpeed);
        }
        SnapToGround();
        bool done = _anim.NormalizedTime >= 1f;
        if (!done && !(_modeTime > crouch && _height <= 0f && _vy < 0f)) return;
        _modeTime = 0f;
        if (_height <= 0f && _vy < 0f) { Touchdown(); return; }
        if (done) _mode = Fly ? Mode.Air : Mode.Falling;
        if (_mode == Mode.Air) Play(DragonStates.Hover, 0.25f);
        else if (_mode == Mode.Falling) Play(DragonStates.Glide, 0.25f);
    }

    private void Air(float dt, float size)
    {
        if (!Fly)
        {
            _mode = Mode.Falling;
            _modeTime = 0f;
            Play(DragonStates.Glide, 0.35f);
            return;
        }
        float speed = Shift ? FlySprintSpeed : FlySpeed;
        float moved = Steer(dt, size, speed, AirTurnSpeed);
        float want = Jump ? ClimbSpeed : Down ? -ClimbSpeed : 0f;
        _vy = MathUtil.MoveTowards(_vy, want, ClimbSpeed * 4f * dt);
        _height += _vy * size * dt;
        float low = MinFlyHeight * size, high = MaxFlyHeight * size;
        if (_height < low) { _height = MathUtil.MoveTowards(_height, low, size * dt * 2f); if (_vy < 0f) _vy = 0f; }
        if (_height > high) { _height = high; if (_vy > 0f) _vy = 0f; }
        Climb = MathUtil.MoveTowards(Climb, want / ClimbSpeed, 3f * dt);
        SnapToGround();
        string state = moved > 0f ? DragonStates.Fly : DragonStates.Hover;
        if (StateName != state) Play(state, 0.4f);
    }

    private void Falling(float dt, float size)
    {
        if (Fly)
        {
            _mode = Mode.Air;
            Play(DragonStates.Hover, 0.3f);
            return;
        }
        FallGently(dt, size);
        Steer(dt, size, GlideSpeed, AirTurnSpeed);
        if (StateName != DragonStates.Glide) Play(DragonStates.Glide, 0.3f);
        if (_height <= 0f) Touchdown();
    }

    private void Touchdown()
    {
        _height = 0f;
        _vy = 0f;
        Climb = 0f;
        SnapToGround();
        StartOneShot(DragonStates.Land, 0.1f);
    }

    private void HoldAltitude(float dt, float size)
    {
        _vy = MathUtil.MoveTowards(_vy, 0f, ClimbSpeed * 4f * dt);
        _height = MathF.Max(0f, _height + _vy * size * dt);
        SnapToGround();
    }

    private void FallGently(float dt, float size)
    {
        _vy = MathF.Max(_vy - Gravity * dt, -MaxGlideFall);
        _height = MathF.Max(0f, _height + _vy * size * dt);
        SnapToGround();
    }

    private void FallToGround(float dt, float size)
    {
        if (_height <= 0f) { _height = 0f; SnapToGround(); return; }
        _vy -= Gravity * dt;
        _height = MathF.Max(0f, _height + _vy * size * dt);
        SnapToGround();
    }

    private void Die()
    {
        IsDead = true;
        _mode = Mode.Dead;
        Attack1 = false;
        _breath?.Stop();
        Play(DragonStates.Death, 0.15f);
        Died?.Invoke(this);
    }

    // ----- movement -------------------------------------------------------------------------------

    private bool AnyMove() => MathF.Abs(Horizontal) > DeadZone || MathF.Abs(Vertical) > DeadZone;

    /// <summary>Turns and moves from the axes; returns how much it moved (0 when the axes rest).</summary>
    private float Steer(float dt, float size, float speed, float turnSpeed)
    {
        float h = Math.Clamp(Horizontal, -1f, 1f), v = Math.Clamp(Vertical, -1f, 1f);
        float mag = MathF.Min(1f, MathF.Sqrt(h * h + v * v));
        var fwd = Object.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
        float newYaw = yaw, forward = 0f, amount = 0f;
        if (mag > DeadZone)
        {
            var reference = CameraReference ?? (UseMainCamera ? Camera.Main(Engine)?.Object : null);
            if (reference is not null)
            {
                var cf = reference.Forward; cf.Y = 0;
                var cr = reference.Right; cr.Y = 0;
                if (cf.LengthSquared() < 1e-6f) cf = reference.Up with { Y = 0 };
                var dir = (cf.LengthSquared() > 1e-6f ? Vector3.Normalize(cf) : Vector3.UnitZ) * v +
                          (cr.LengthSquared() > 1e-6f ? Vector3.Normalize(cr) : Vector3.UnitX) * h;
                float want = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
                float delta = MathUtil.DeltaAngle(yaw, want);
                newYaw = yaw + Math.Clamp(delta, -turnSpeed * dt, turnSpeed * dt);
                forward = mag * Math.Clamp(MathF.Cos(MathUtil.DeltaAngle(newYaw, want) * MathUtil.Deg2Rad), 0f, 1f);
                amount = mag;
            }
            else
            {
                newYaw = yaw + h * turnSpeed * dt;
                forward = v >= 0f ? v : v * 0.5f;
                amount = MathF.Max(MathF.Abs(v), MathF.Abs(h) * 0.6f);
            }
        }
        _turnRate = dt > 0f ? MathUtil.DeltaAngle(yaw, newYaw) / dt : 0f;
        if (newYaw != yaw) Object.Rotation = MathUtil.FromEuler(0f, newYaw, 0f);
        if (forward != 0f && speed > 0f) MoveBy(Object.Forward * (forward * speed * size * dt));
        MoveAmount = MathUtil.MoveTowards(MoveAmount, speed > 0f ? amount : 0f, 4f * dt);
        float bankWant = Math.Clamp(-_turnRate * 0.25f, -35f, 35f);
        Bank = MathUtil.MoveTowards(Bank, IsAirborne ? bankWant : 0f, 90f * dt);
        return speed > 0f ? amount : 0f;
    }

    private void MoveBy(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        Object.Position += delta with { Y = 0 };
        SnapToGround();
    }

    private void SnapToGround()
    {
        var p = Object.Position;
        float y = GroundAt(p) + _height;
        if (MathF.Abs(p.Y - y) > 1e-5f) Object.Position = p with { Y = y };
    }

    private float GroundAt(Vector3 p)
    {
        if (GroundMask != 0)
        {
            float up = Size * 2f + 1f;
            var ray = new Ray(p with { Y = p.Y - _height + up }, -Vector3.UnitY);
            if (Engine.Physics.Raycast(ray, up + 100f, GroundMask, out var hit, hitTriggers: false)) return hit.Point.Y;
        }
        return GroundY;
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
        if (state == DragonStates.Breath) _breath?.Play();
        StateChanged?.Invoke(this, state);
    }

    // ----- eyes and flashes -----------------------------------------------------------------------

    private void UpdateBlink(float dt)
    {
        if (_blinkTime >= 0f)
        {
            _blinkTime += dt;
            const float length = 0.16f;
            Blink = _blinkTime >= length ? 0f : MathF.Sin(MathF.PI * _blinkTime / length);
            if (_blinkTime >= length) _blinkTime = -1f;
        }
        else
        {
            Blink = 0f;
            _blinkClock -= dt;
            if (_blinkClock <= 0f)
            {
                _blinkTime = 0f;
                _blinkClock = RandomSource.Current.Range(1.8f, 4.5f);
            }
        }
        if (Blink <= 0f) return;
        var rig = _rig;
        float open = 1f - Blink * 0.9f;
        rig.Scale(DragonPart.LeftEye, 1f, open, 1f);
        rig.Scale(DragonPart.RightEye, 1f, open, 1f);
    }

    private void UpdateFlash(float dt)
    {
        if (_flash <= 0f && _tints.Length == 0) return;
        if (_tints.Length != _renderers.Count)
        {
            _tints = new Color[_renderers.Count];
            for (int i = 0; i < _renderers.Count; i++) _tints[i] = _renderers[i].Tint;
        }
        _flash = MathF.Max(0f, _flash - dt);
        float k = MathF.Min(1f, _flash / 0.2f);
        for (int i = 0; i < _renderers.Count; i++)
            if (!_renderers[i].IsDestroyed) _renderers[i].Tint = Color.Lerp(_tints[i], _tints[i] * FlashColor, k);
        if (_flash <= 0f) _tints = Array.Empty<Color>();
    }
}
