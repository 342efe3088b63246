/*
 * Moves the dragon over the ground and through the air, one frame of dt seconds at a time. _height
 * is the distance above the ground and _vy the vertical speed in body sizes per second, so it is
 * multiplied by size whenever it is added to _height. Ground leads to TakeOff, which ends in Air,
 * Falling or Touchdown; Air drops to Falling when Fly is released, and Falling returns to Air or
 * lands. Steer handles the horizontal part, while SnapToGround turns _height into the object's Y
 * and so has to follow changes to it.
 */
using System.Numerics;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Characters;

/// <summary>The dragon on its feet and in the air: idling, walking, taking off, flying, gliding down and landing, and keeping to the ground.</summary>
public sealed partial class DragonController
{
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
            // With the stick at rest or to the left the dodge goes left (-1).
            DodgeSide = Horizontal > DeadZone ? 1 : -1;
            StartOneShot(DragonStates.Dodge, 0.1f);
            return;
        }
        // Shift raises the gear by one, up to 4: gear 3 with Shift sprints, using the Run state
        // played 1.25 times as fast.
        int gear = Math.Min(_gear + (Shift ? 1 : 0), 4);
        float speed = gear switch { 1 => WalkSpeed, 2 => TrotSpeed, 3 => RunSpeed, _ => SprintSpeed };
        float moved = Steer(dt, size, speed, TurnSpeed);
        if (moved > 0f)
        {
            _idleLoops = 0;
            _pendingIdleLoops = 0;
            string state = gear switch { 1 => DragonStates.Walk, 2 => DragonStates.Trot, _ => DragonStates.Run };
            if (StateName != state) Play(state, DragonStates.IsLocomotion(StateName) ? 0.3f : 0.25f);
            // Playback follows the eased MoveAmount but not below 0.55, so the legs keep moving on
            // a light push: gear 4 at 0.4 gives 1.25 * 0.55 = 0.69.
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
        // Finished passes are taken once and cleared, even when the method returns early, so they
        // can't count again next frame.
        int loops = _pendingIdleLoops;
        _pendingIdleLoops = 0;
        if (!DragonStates.IsIdle(s))
        {
            Play(DragonStates.Idle, 0.3f);
            return;
        }
        if (loops == 0) return;
        _idleLoops += loops;
        // Sleep is tested before variations, and a limit of 0 turns it off.
        if (IdleLoopsToSleep > 0 && _idleLoops >= IdleLoopsToSleep)
        {
            _idleLoops = 0;
            _mode = Mode.Sleep;
            Play(DragonStates.FallAsleep, 0.4f);
            return;
        }
        if (s != DragonStates.Idle) { Play(DragonStates.Idle, 0.4f); return; }
        // With a value of 3, idle counts of 3, 6 and 9 start a variation. A variation's own pass
        // counts too, but only leads back to Idle.
        if (IdleLoopsPerVariation > 0 && _idleLoops % IdleLoopsPerVariation == 0)
        {
            var pick = DragonStates.IdleVariations[Engine.Services.Random.Range(0, DragonStates.IdleVariations.Length)];
            Play(pick, 0.35f);
        }
    }

    // ----- in the air -----------------------------------------------------------------------------

    private void TakeOff(float dt, float size)
    {
        const float crouch = 0.22f;
        if (_modeTime >= crouch)
        {
            // The launch speed sqrt(2gh) makes an unaided jump peak near HoverHeight body sizes:
            // gravity 10 and height 1.8 give 6. It is set only while still on the ground with no
            // speed.
            if (_vy == 0f && _height <= 0f) _vy = MathF.Sqrt(2f * Gravity * HoverHeight);
            if (Fly)
            {
                // Wing beats carry it up and settle it at the hover height.
                float target = HoverHeight * size;
                // Below the target the climb never drops under 0.6, so gravity can't stall it
                // short of the hover height.
                _vy = MathF.Max(_vy - Gravity * dt, _height < target ? 0.6f : 0f);
                if (_height >= target) _vy = 0f;
            }
            else _vy -= Gravity * dt;
            _height = MathF.Max(0f, _height + _vy * size * dt);
            Steer(dt, size, GlideSpeed * 0.6f, AirTurnSpeed);
        }
        SnapToGround();
        bool done = _anim.NormalizedTime >= 1f;
        // Stays in this mode until the state has played through, or a short jump has already come
        // back down.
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
        // Jump wins when Jump and Down are both held.
        float want = Jump ? ClimbSpeed : Down ? -ClimbSpeed : 0f;
        _vy = MathUtil.MoveTowards(_vy, want, ClimbSpeed * 4f * dt);
        _height += _vy * size * dt;
        float low = MinFlyHeight * size, high = MaxFlyHeight * size;
        // Take-off or a resumed glide can enter below the minimum, so the dragon is eased up at
        // two body sizes per second instead of jumping there. The ceiling below is a hard limit.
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
        // Vertical speed fades out, from full climb speed in a quarter of a second, and the dragon
        // then stays at the height it reached.
        _vy = MathUtil.MoveTowards(_vy, 0f, ClimbSpeed * 4f * dt);
        _height = MathF.Max(0f, _height + _vy * size * dt);
        SnapToGround();
    }

    private void FallGently(float dt, float size)
    {
        // The fall speeds up only to MaxGlideFall, unlike FallToGround, which has no limit.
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
        // The dead state is set before Died is raised, so handlers already see IsDead as true.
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
        // Yaw is measured from +Z towards +X, matching the argument order of Atan2 here.
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg;
        float newYaw = yaw, forward = 0f, amount = 0f;
        if (mag > DeadZone)
        {
            var reference = CameraReference ?? (UseMainCamera ? Camera.Main(Engine)?.Object : null);
            if (reference is not null)
            {
                var cf = reference.Forward; cf.Y = 0;
                var cr = reference.Right; cr.Y = 0;
                // A camera looking straight down has no level forward, so its up direction stands
                // in for it.
                if (cf.LengthSquared() < 1e-6f) cf = reference.Up with { Y = 0 };
                var dir = (cf.LengthSquared() > 1e-6f ? Vector3.Normalize(cf) : Vector3.UnitZ) * v +
                          (cr.LengthSquared() > 1e-6f ? Vector3.Normalize(cr) : Vector3.UnitX) * h;
                float want = MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;
                float delta = MathUtil.DeltaAngle(yaw, want);
                newYaw = yaw + Math.Clamp(delta, -turnSpeed * dt, turnSpeed * dt);
                // Speed falls with the angle still to turn: 60 degrees off gives half, 90 or more
                // gives none, so the dragon turns on the spot first.
                forward = mag * Math.Clamp(MathF.Cos(MathUtil.DeltaAngle(newYaw, want) * MathUtil.Deg2Rad), 0f, 1f);
                amount = mag;
            }
            else
            {
                // Without a camera the horizontal axis turns the body directly and backing up runs
                // at half speed.
                newYaw = yaw + h * turnSpeed * dt;
                forward = v >= 0f ? v : v * 0.5f;
                amount = MathF.Max(MathF.Abs(v), MathF.Abs(h) * 0.6f);
            }
        }
        _turnRate = dt > 0f ? MathUtil.DeltaAngle(yaw, newYaw) / dt : 0f;
        if (newYaw != yaw) Object.Rotation = MathUtil.FromEuler(0f, newYaw, 0f);
        if (forward != 0f && speed > 0f) MoveBy(Object.Forward * (forward * speed * size * dt));
        MoveAmount = MathUtil.MoveTowards(MoveAmount, speed > 0f ? amount : 0f, 4f * dt);
        // Bank leans against the turn at a quarter of its rate, reaching the 35 degree limit at
        // 140 degrees per second.
        float bankWant = Math.Clamp(-_turnRate * 0.25f, -35f, 35f);
        Bank = MathUtil.MoveTowards(Bank, IsAirborne ? bankWant : 0f, 90f * dt);
        // This is the stick's push, not the distance covered, so turning on the spot still counts
        // as moving for the caller's choice of state.
        return speed > 0f ? amount : 0f;
    }

    private void MoveBy(Vector3 delta)
    {
        if (delta == Vector3.Zero) return;
        var from = Object.Position;
        // Y is dropped because height belongs to _height and SnapToGround.
        var to = from + delta with { Y = 0 };
        if (Area is { } area)
        {
            // The dragon keeps inside its area; round its obstacles only while low, high up it flies over them.
            bool low = _height < area.ObstacleHeight;
            var p = area.Confine(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), BodyRadius * Size, low);
            to = new Vector3(p.X, to.Y, p.Y);
        }
        Object.Position = to;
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
            // The ray starts above the level under the dragon, not above its flying height. At
            // size 1 it starts 3 above that level and reaches 100 below it; a miss falls back to
            // GroundY.
            float up = Size * 2f + 1f;
            var ray = new Ray(p with { Y = p.Y - _height + up }, -Axes.Up);
            if (Engine.Physics.Raycast(ray, up + 100f, GroundMask, out var hit, hitTriggers: false)) return hit.Point.Y;
        }
        return GroundY;
    }
}
