/*
 * Turns a dragon's state and the time within it into offsets on its rig, as pure functions of that
 * time and of live values read from the controller, such as MoveAmount, Bank and IsAirborne. Each
 * public pose first asks Get for the controller and rig and does nothing if either is absent. It
 * then layers small helpers: usually Base for breathing, wings and tail, then the motion of its
 * own. Turns on the same part add up, so a pose on top of Base must allow for the angles already
 * written. Nothing is remembered between calls, so timing lives wholly in t.
 */
using Zarnik.Platform.Animation;
using P = Zarnik.Platform.Characters.DragonPart;

namespace Zarnik.Platform.Characters;

/// <summary>
/// The pose functions of the dragon's states. Each writes offsets from the rest pose into the rig at a
/// time within its state; shared pieces (breathing, folded wings, the tail's sway) keep the dragon alive
/// in every state. Angles are degrees about the part's own axes: x tips the front down, y turns right,
/// z rolls left; pairs are mirrored (see <see cref="DragonRig.TurnPair"/>).
/// </summary>
internal static class DragonPoses
{
    private const float Tau = MathF.PI * 2f;
    // Wings at rest lie along the back: swept back and raised a little.
    private const float FoldSweep = 62f, FoldUp = 18f, TipFold = 55f;

    /// <summary>
    /// When this returns false, c or r may be null despite the ! marks, which check nothing at run
    /// time, so a caller must return before using them.
    /// </summary>
    private static bool Get(Animator a, out DragonController c, out DragonRig r)
    {
        c = a.Object.GetComponent<DragonController>()!;
        r = c?.Rig!;
        return r is not null;
    }

    // ----- little tools ---------------------------------------------------------------------------

    private static float Wave(float t, float period, float offset = 0f) => MathF.Sin(Tau * (t / period) + offset);

    /// <summary>
    /// Eases from 0 at a to 1 at b with no speed at either end, so movements start and stop without
    /// a jerk: a quarter of the way gives 0.156, halfway 0.5.
    /// </summary>
    private static float Smooth(float t, float a, float b)
    {
        // These two returns keep u within 0 to 1 and leave the division only for a < t < b, where
        // b - a cannot be zero.
        if (t <= a) return 0f;
        if (t >= b) return 1f;
        float u = (t - a) / (b - a);
        return u * u * (3f - 2f * u);
    }

    /// <summary>0 before a, up to 1 by b, held to c, back to 0 by d.</summary>
    private static float Env(float t, float a, float b, float c, float d) => Smooth(t, a, b) * (1f - Smooth(t, c, d));

    /// <summary>
    /// Not clamped: a t outside 0 to 1 runs past a or b.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void Breathe(DragonRig r, float t, float period, float amount)
    {
        // One sine drives swelling, rise and nod, so they stay in step. With amount 0.022 the peak
        // is a scale of 1.022 in x, a rise of 0.0088 and a head turn of 0.88 degrees.
        float s = Wave(t, period);
        r.Scale(P.Body, 1f + amount * s, 1f + amount * 0.7f * s, 1f + amount * 0.4f * s);
        r.Move(P.Body, 0f, amount * 0.4f * s, 0f);
        r.Turn(P.Head, -amount * 40f * s, 0f, 0f);
    }

    /// <summary>Wings from folded (0) to spread (1), lifted by <paramref name="up"/> degrees, the tips following a beat late.</summary>
    private static void Wings(DragonRig r, float spread, float up, float tipUp = 0f, float sweep = 0f)
    {
        // The fold angles fade out as spread grows: 0 gives sweep 62 and raise 18, 0.5 gives 31
        // and 9, and 1 gives none, leaving only sweep and up.
        r.TurnPair(P.LeftWing, P.RightWing, 0f, Lerp(FoldSweep, 0f, spread) + sweep, Lerp(FoldUp, 0f, spread) + up);
        r.TurnPair(P.LeftWingTip, P.RightWingTip, 0f, Lerp(TipFold, 0f, spread), tipUp);
    }

    /// <summary>Opens folded wings part way (on top of <see cref="Base"/> on the ground, which folds them).</summary>
    private static void Unfold(DragonRig r, float spread, float up)
    {
        // The angles are negative because they cancel the fold already written: a spread of 0.6
        // takes 37.2 off the sweep of 62 and leaves 24.8. Hovering writes no fold, so callers use
        // this only on the ground.
        r.TurnPair(P.LeftWing, P.RightWing, 0f, -FoldSweep * spread, -FoldUp * spread + up);
        r.TurnPair(P.LeftWingTip, P.RightWingTip, 0f, -TipFold * spread, 0f);
    }

    private static void Flap(DragonRig r, float t, float period, float amplitude, float lift, float sweep = 0f)
    {
        float s = Wave(t, period);
        // The offset of -0.9 radians makes the tips trail the wings by about a seventh of a beat.
        float lag = Wave(t, period, -0.9f);
        Wings(r, 1f, lift + amplitude * s, amplitude * 0.45f * lag, sweep);
    }

    private static void Tail(DragonRig r, float t, float period, float amplitude, float lift, float curl = 0f)
    {
        // P.Tail1 + i relies on the tail parts standing in a row in the enum; an i past Tail5
        // would turn the left wing. Each segment lags the one before by 0.75 radians, so the sway
        // travels towards the tip.
        for (int i = 0; i < r.TailCount; i++)
            r.Turn(P.Tail1 + i, lift, curl + amplitude * Wave(t, period, -i * 0.75f), 0f);
    }

    /// <summary>
    /// Shares a look between neck and head, the head taking the larger part. The shares of each
    /// axis sum to one, so a yaw of 42 becomes 16.8 at the neck and 25.2 at the head.
    /// </summary>
    private static void Look(DragonRig r, float yaw, float pitch, float roll = 0f)
    {
        r.Turn(P.Neck, pitch * 0.45f, yaw * 0.4f, roll * 0.3f);
        r.Turn(P.Head, pitch * 0.55f, yaw * 0.6f, roll * 0.7f);
    }

    /// <summary>
    /// Squashes the eyes in height in place of eyelids: 1 is the rest shape and 0.1, the smallest
    /// value the poses pass, a slit.
    /// </summary>
    private static void Eyes(DragonRig r, float open)
    {
        r.Scale(P.LeftEye, 1f, open, 1f);
        r.Scale(P.RightEye, 1f, open, 1f);
    }

    private static void Jaw(DragonRig r, float open) => r.Turn(P.Jaw, open, 0f, 0f);

    /// <summary>What every pose stands on: breathing with folded wings on the ground, or hovering wing beats in the air.</summary>
    private static void Base(DragonController c, DragonRig r, float t)
    {
        // Choosing here lets one action pose serve both on the ground and in the air.
        if (c.IsAirborne) HoverBase(r, t);
        else
        {
            Breathe(r, t, 2.4f, 0.022f);
            Wings(r, 0f, 2f * Wave(t, 2.4f));
            Tail(r, t, 3.2f, 7f, 0f);
        }
    }

    private static void HoverBase(DragonRig r, float t)
    {
        // The bob must share the flap's period of 0.55. Its sign is opposite, so the body sinks as
        // the wings rise: at s = 1 the wings are at 8 + 38 = 46 degrees and the body is down
        // 0.025.
        float s = Wave(t, 0.55f);
        Flap(r, t, 0.55f, 38f, 8f);
        r.Turn(P.Body, -12f, 0f, 0f);
        r.Move(P.Body, 0f, -0.025f * s, 0f);
        r.TurnPair(P.LeftLeg, P.RightLeg, 18f + 4f * s, 0f, 4f);
        r.TurnPair(P.LeftHand, P.RightHand, 10f, 0f, 6f);
        Look(r, 0f, 8f);
        Tail(r, t, 1.1f, 8f, -12f);
    }

    // ----- idle -----------------------------------------------------------------------------------

    public static void Idle(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // The yaw takes two breaths to complete and the pitch one, offset by a radian, so the head
        // wanders rather than nodding in time with the chest.
        Look(r, 5f * Wave(t, 4.8f), 3f * Wave(t, 2.4f, 1f));
        r.TurnPair(P.LeftHand, P.RightHand, -4f * Wave(t, 2.4f), 0f, 0f);
    }

    public static void LookAround(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // Looks left first, then right. The second envelope starts at 1.45, before the first ends
        // at 1.7, so the head sweeps across without resting in the middle.
        float yaw = -42f * Env(t, 0.25f, 0.8f, 1.3f, 1.7f) + 42f * Env(t, 1.45f, 1.95f, 2.55f, 3.1f);
        Look(r, yaw, -8f * Env(t, 0.2f, 0.6f, 2.6f, 3.1f), yaw * 0.15f);
        r.Turn(P.Body, 0f, yaw * 0.12f, 0f);
    }

    public static void Stretch(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        // The yawn's envelope lies inside the stretch's, so jaw and eyes are back at rest before
        // the body relaxes.
        float e = Env(t, 0.3f, 1.0f, 2.0f, 2.7f);
        float yawn = Env(t, 0.8f, 1.2f, 1.8f, 2.2f);
        Breathe(r, t, 3f, 0.02f);
        Tail(r, t, 3f, 6f, 10f * e);
        // This call writes the fold itself and opens it with e, which is why the pose calls
        // Breathe and Tail directly: Base would add a second fold.
        Wings(r, e, 30f * e + 6f * e * Wave(t, 0.5f), 10f * e);
        r.Turn(P.Body, -10f * e, 0f, 0f);
        r.Scale(P.Body, 1f, 1f + 0.05f * e, 1f);
        Look(r, 0f, -28f * e);
        Jaw(r, 32f * yawn);
        Eyes(r, 1f - 0.85f * yawn);
        r.TurnPair(P.LeftHand, P.RightHand, -70f * e, 0f, 15f * e);
    }

    public static void Sniff(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        float e = Env(t, 0.2f, 0.6f, 2.0f, 2.5f);
        // The quick quiver of 4 degrees is inside the product with e, so it fades in and out with
        // the lowered head.
        Look(r, 10f * Wave(t, 2.6f) * e, (34f + 4f * Wave(t, 0.22f)) * e);
        r.Turn(P.Body, 9f * e, 0f, 0f);
        Tail(r, t, 0.65f, 14f * e, 6f * e);
    }

    // ----- sleep ----------------------------------------------------------------------------------

    private static void Asleep(DragonRig r, float u)
    {
        // Lying down with the head laid aside on the ground, face to the side: not tipped into the chest,
        // which from the front reads as a face-down heap.
        r.Move(P.Body, 0f, -0.13f * u, 0f);
        r.Turn(P.Body, 2f * u, 0f, 0f);
        // With u at 0 the dragon stands and at 1 it lies down, so the same offsets serve falling
        // asleep, sleeping and, run backwards, waking.
        r.TurnPair(P.LeftLeg, P.RightLeg, -70f * u, 0f, 22f * u);
        r.TurnPair(P.LeftHand, P.RightHand, -30f * u, 0f, 10f * u);
        Look(r, 52f * u, 14f * u, 18f * u);
        for (int i = 0; i < r.TailCount; i++) r.Turn(P.Tail1 + i, -6f * u, 24f * u, 0f);
        // Writes the full fold whatever u is, so callers must not add Base, which would fold the
        // wings twice.
        Wings(r, 0f, -8f * u);
    }

    public static void FallAsleep(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        // The body is down by 1.8 and the eyes reach 0.1 by 1.9, the values Sleep holds, so Sleep
        // can follow without a jump in either.
        float u = Smooth(t, 0.1f, 1.8f);
        Breathe(r, t, 2f, 0.02f);
        Asleep(r, u);
        Jaw(r, 20f * Env(t, 0.2f, 0.6f, 0.9f, 1.3f)); // one last yawn
        Eyes(r, 1f - 0.9f * Smooth(t, 1.0f, 1.9f));
    }

    public static void Sleep(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        Asleep(r, 1f);
        Breathe(r, t, 3.6f, 0.04f);
        Tail(r, t, 3.6f, 2f, 0f);
        Eyes(r, 0.1f);
    }

    public static void WakeUp(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        // Starts at 1 and the eyes at 0.1, matching Sleep. The eyes are open by 0.35, the body is
        // up by 0.8, and the head shake from 0.75 to 1.2 fits three swings of 0.15.
        float u = 1f - Smooth(t, 0.1f, 0.8f);
        Asleep(r, u);
        Breathe(r, t, 1.2f, 0.02f);
        float shake = Env(t, 0.75f, 0.85f, 1.05f, 1.2f);
        Look(r, 14f * shake * Wave(t, 0.15f), 0f);
        Eyes(r, Lerp(0.1f, 1f, Smooth(t, 0.05f, 0.35f)));
    }

    // ----- on foot --------------------------------------------------------------------------------

    private static void Gait(Animator a, float t, float length, float stride, float bounce, float lean, float wings)
    {
        if (!Get(a, out var c, out var r)) return;
        // Keeps 45% of the motion at a MoveAmount of 0, so the legs still step: a walk's stride of
        // 26 goes no lower than 11.7 there.
        float k = 0.45f + 0.55f * c.MoveAmount;
        // The cycle length does not depend on MoveAmount. As phase is worked out from t alone, a
        // length that varied with speed would make the legs jump.
        float phase = Tau * t / length;
        float s = MathF.Sin(phase);
        stride *= k;
        // Legs swing opposite each other, and each hand goes with the leg on the other side, as in
        // a diagonal gait.
        r.Turn(P.LeftLeg, -stride * s, 0f, 0f);
        r.Turn(P.RightLeg, stride * s, 0f, 0f);
        r.Turn(P.LeftHand, stride * 0.7f * s, 0f, 0f);
        r.Turn(P.RightHand, -stride * 0.7f * s, 0f, 0f);
        // The absolute cosine lifts the body twice a cycle, highest as the legs pass each other
        // and back to zero at full stride, never below it.
        r.Move(P.Body, 0f, bounce * k * MathF.Abs(MathF.Cos(phase)), 0f);
        r.Turn(P.Body, lean * k, 3f * s * k, 4f * s * k);
        // Takes back 80% of the body's lean, so at a full run the head pitches 12 degrees up
        // against a lean of 15.
        Look(r, -2f * s, -lean * 0.8f * k + 3f * MathF.Sin(phase * 2f));
        Tail(r, t, length, 12f * k, 4f, 0f);
        Wings(r, wings * k, 8f * wings * k + 4f * wings * MathF.Sin(phase * 2f));
        Breathe(r, t, length, 0.015f);
    }

    public static void Walk(Animator a, float t) => Gait(a, t, 0.9f, 26f, 0.025f, 4f, 0f);
    public static void Trot(Animator a, float t) => Gait(a, t, 0.62f, 36f, 0.045f, 9f, 0.1f);
    public static void Run(Animator a, float t) => Gait(a, t, 0.46f, 48f, 0.065f, 15f, 0.3f);

    /// <summary>
    /// The crouch is at full depth from t = 0; only breathing, head and tail sway change with time.
    /// </summary>
    public static void Crouch(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        Breathe(r, t, 2f, 0.02f);
        r.Move(P.Body, 0f, -0.07f, 0f);
        r.Turn(P.Body, 10f, 0f, 0f);
        r.TurnPair(P.LeftLeg, P.RightLeg, -35f, 0f, 12f);
        Look(r, 4f * Wave(t, 2f), 12f);
        Wings(r, 0f, -6f);
        Tail(r, t, 2f, 5f, -6f);
    }

    public static void Dodge(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        float u = t / 0.45f;
        // Half a sine: 0 at the start, 1 at 0.225, 0 at 0.45. Without the clamp it would go
        // negative afterwards and push the body below its rest height.
        float hop = MathF.Sin(MathF.PI * Math.Clamp(u, 0f, 1f));
        r.Move(P.Body, 0f, 0.12f * hop, 0f);
        // A positive DodgeSide rolls the body right, while the look below turns the head left; 0
        // gives a straight hop.
        r.Turn(P.Body, 0f, 0f, -c.DodgeSide * 22f * hop);
        r.TurnPair(P.LeftLeg, P.RightLeg, 20f * hop, 0f, 10f * hop);
        Wings(r, 0.5f * hop, 25f * hop);
        Look(r, c.DodgeSide * -15f * hop, -5f * hop);
        Tail(r, t, 0.45f, 15f, 0f);
    }

    // ----- air ------------------------------------------------------------------------------------

    public static void TakeOff(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        // The wings rise during the crouch, beat down as the legs release, then rise again. The
        // lift goes 55 at 0.2, 55 - 90 = -35 at 0.4 and 40 at 0.7. The body ends tipped back 12
        // degrees, as in HoverBase.
        float crouch = Env(t, 0f, 0.2f, 0.22f, 0.34f);
        float raise = Smooth(t, 0f, 0.2f);
        float down = Smooth(t, 0.22f, 0.4f);
        float again = Smooth(t, 0.45f, 0.7f);
        r.Move(P.Body, 0f, -0.08f * crouch, 0f);
        r.Turn(P.Body, 12f * crouch - 12f * down, 0f, 0f);
        r.TurnPair(P.LeftLeg, P.RightLeg, -30f * crouch + 25f * down, 0f, 6f * down);
        Wings(r, raise, 55f * raise - 90f * down + 75f * again, -30f * down + 25f * again);
        Look(r, 0f, -15f * raise + 10f * crouch);
        Tail(r, t, 0.7f, 10f, -15f * down);
    }

    public static void Hover(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        HoverBase(r, t);
        Eyes(r, 1f);
    }

    public static void Fly(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        float s = Wave(t, 0.75f);
        // Level flight leans 11 degrees at a MoveAmount of 0 and 22 at 1; a Climb of 1 takes off
        // 16, raising the nose.
        float pitch = 22f * (0.5f + 0.5f * c.MoveAmount) - 16f * c.Climb;
        Flap(r, t, 0.75f, 46f, 4f, -4f);
        r.Turn(P.Body, pitch, 0f, c.Bank);
        r.Move(P.Body, 0f, -0.03f * s, 0f);
        r.TurnPair(P.LeftLeg, P.RightLeg, 55f, 0f, 4f);
        r.TurnPair(P.LeftHand, P.RightHand, 35f, 0f, 4f);
        Look(r, -c.Bank * 0.3f, -pitch * 0.8f, -c.Bank * 0.4f);
        // Written out instead of calling Tail, because here the wave runs up and down and the
        // sideways angle follows the bank.
        for (int i = 0; i < r.TailCount; i++)
            r.Turn(P.Tail1 + i, -pitch * 0.25f + 4f * Wave(t, 0.75f, -i * 0.8f), -c.Bank * 0.25f, 0f);
    }

    public static void Glide(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        // Holds the wings open with a slow 3 degree tremor instead of a beat. Bank is the only
        // live value used, so the pitch stays at 8 whatever Climb is.
        Wings(r, 1f, 14f + 3f * Wave(t, 1.2f), 6f);
        r.Turn(P.Body, 8f, 0f, c.Bank);
        r.TurnPair(P.LeftLeg, P.RightLeg, -15f, 0f, 8f);
        r.TurnPair(P.LeftHand, P.RightHand, -10f, 0f, 6f);
        Look(r, 0f, -4f);
        Tail(r, t, 1.2f, 5f, 6f);
    }

    public static void Land(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        // The impact and the folding both finish at 0.42, leaving the wings fully folded as Base
        // has them on the ground.
        float hit = Env(t, 0f, 0.08f, 0.12f, 0.42f);
        float fold = Smooth(t, 0.05f, 0.42f);
        r.Move(P.Body, 0f, -0.08f * hit, 0f);
        r.Turn(P.Body, 8f * hit, 0f, 0f);
        r.TurnPair(P.LeftLeg, P.RightLeg, -30f * hit, 0f, 8f * hit);
        Wings(r, 1f - fold, 25f * (1f - fold));
        Look(r, 0f, 10f * hit);
        Tail(r, t, 0.45f, 6f, -10f * hit);
    }

    // ----- actions --------------------------------------------------------------------------------

    public static void Happy(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        float e = Env(t, 0f, 0.2f, 1.7f, 2.0f);
        if (!c.IsAirborne)
        {
            // Two separate hops, from 0.2 to 0.7 and from 0.9 to 1.4. They do not overlap, so the
            // sum stays within 1; Max removes the tiny negative that the sine of a rounded pi
            // gives.
            float hop = MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp((t - 0.2f) / 0.5f, 0f, 1f)))
                      + MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp((t - 0.9f) / 0.5f, 0f, 1f)));
            r.Move(P.Body, 0f, 0.13f * hop, 0f);
            r.TurnPair(P.LeftLeg, P.RightLeg, 25f * hop, 0f, 8f * hop);
            Unfold(r, 0.6f * e, 22f * e * Wave(t, 0.25f) + 12f * e);
        }
        r.TurnPair(P.LeftHand, P.RightHand, -120f * e, 0f, 35f * e + 12f * e * Wave(t, 0.3f)); // both arms up
        Look(r, 0f, -16f * e, 12f * e * Wave(t, 0.7f));
        Jaw(r, 20f * e);
        Tail(r, t, 0.38f, 26f * e, 10f * e);
        Eyes(r, 1f - 0.35f * e); // a happy squint
    }

    public static void Angry(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        float e = Env(t, 0f, 0.25f, 1.6f, 2.0f);
        float roar = Env(t, 0.45f, 0.6f, 1.3f, 1.5f);
        r.Move(P.Body, 0f, -0.04f * e, 0f);
        // The shake takes t * 55 straight as radians, a period of about 0.11, and is scaled by
        // roar so it stops with it.
        r.Turn(P.Body, 12f * e, 4f * roar * MathF.Sin(t * 55f), 0f);
        Look(r, 0f, 4f * e - 22f * roar, 0f);
        // Pushes the neck forward while the roar lifts the head: at full roar Look gives the neck
        // -8.1, so it ends at 9.9 down, with the head at 9.9 up.
        r.Turn(P.Neck, 18f * e, 0f, 0f);
        Jaw(r, 38f * roar + 4f * roar * MathF.Sin(t * 40f));
        if (!c.IsAirborne) Unfold(r, 0.55f * e, 32f * e);
        r.TurnPair(P.LeftHand, P.RightHand, -45f * e, 0f, 12f * e);
        Tail(r, t, 0.5f, 24f * e, 8f * e);
        Eyes(r, 1f - 0.45f * e);
    }

    public static void Confused(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // Tilts left, then right, with the envelopes crossing between 0.95 and 1.05 so the head
        // rolls straight through.
        float tilt = 22f * Env(t, 0.15f, 0.55f, 0.85f, 1.05f) - 22f * Env(t, 0.95f, 1.25f, 1.6f, 1.95f);
        float scratch = Env(t, 0.3f, 0.6f, 1.5f, 1.85f);
        Look(r, 8f * scratch, -6f * scratch, tilt);
        r.Turn(P.RightHand, -150f * scratch, 0f, -15f * scratch + 10f * scratch * Wave(t, 0.25f)); // a scratch at the head
        Jaw(r, 8f * scratch);
        r.Turn(P.Tail1, 18f * scratch, 0f, 0f);
        r.Scale(P.LeftEye, 1f, 1f + 0.12f * scratch, 1f);
        r.Scale(P.RightEye, 1f, 1f - 0.2f * scratch, 1f);
    }

    // ----- reactions to a touch -------------------------------------------------------------------

    public static void Sneeze(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        float inhale = Smooth(t, 0.05f, 0.55f) * (1f - Smooth(t, 0.58f, 0.64f));
        // Rises over the same 0.58 to 0.64 in which the inhale drops, so the head snaps from 26
        // degrees up to 30 down. Shift one range and the other must follow.
        float achoo = Env(t, 0.58f, 0.64f, 0.7f, 0.95f);
        float shake = Env(t, 0.85f, 0.95f, 1.2f, 1.4f);
        Look(r, 24f * shake * Wave(t, 0.2f), -26f * inhale + 30f * achoo);
        r.Turn(P.Body, -6f * inhale + 10f * achoo, 0f, 0f);
        Jaw(r, 10f * inhale + 30f * achoo);
        Eyes(r, 1f - 0.8f * Math.Max(inhale, achoo));
        // Turns the wings directly, adding to what Base wrote; calling Wings would add another
        // fold.
        r.TurnPair(P.LeftWing, P.RightWing, 0f, 0f, 18f * achoo);
    }

    public static void WaveHand(Animator a, float t, bool left)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        float e = Env(t, 0f, 0.3f, 1.25f, 1.6f);
        var hand = left ? P.LeftHand : P.RightHand;
        // Mirrors by hand what TurnPair does for two parts. The head turns towards the raised hand
        // while the body rolls away from it.
        float side = left ? -1f : 1f;
        float wave = 30f * e * Wave(t, 0.42f);
        r.Turn(hand, -160f * e, 0f, side * (50f * e + wave));
        r.Turn(P.Body, 0f, 0f, side * 5f * e);
        Look(r, side * 22f * e, -8f * e, -side * 10f * e);
        Jaw(r, 14f * e);
        Tail(r, t, 0.6f, 14f * e, 0f);
    }

    public static void TailWhip(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        float e = Env(t, 0f, 0.2f, 0.9f, 1.2f);
        for (int i = 0; i < r.TailCount; i++)
            r.Turn(P.Tail1 + i, 10f * e, 52f * e * MathF.Sin(Tau * (t - 0.15f) / 0.6f - i * 0.55f), 0f);
        // Uses the same sine as the first tail segment with the sign reversed, so the body swings
        // against the tail; change both together.
        r.Turn(P.Body, 0f, -14f * e * MathF.Sin(Tau * (t - 0.15f) / 0.6f), 0f);
        Look(r, 38f * e * MathF.Sin(Tau * (t - 0.3f) / 1.2f), -6f * e);
        Jaw(r, 12f * e);
    }

    // ----- attacks and hurt -----------------------------------------------------------------------

    public static void Breath(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // No envelope: the breathing stance is held from t = 0 for as long as the state lasts.
        r.Turn(P.Body, 6f, 0f, 0f);
        Look(r, 5f * Wave(t, 0.6f), -12f);
        r.Turn(P.Neck, 14f, 0f, 0f);
        Jaw(r, 36f + 4f * Wave(t, 0.15f));
        Eyes(r, 0.7f);
    }

    public static void Bite(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // The head draws back, then lunges from 0.2 to 0.28. The jaw is fully open by 0.2 and
        // shuts between 0.24 and 0.3, so it closes as the reach peaks.
        float wind = Env(t, 0f, 0.18f, 0.2f, 0.28f);
        float snap = Env(t, 0.2f, 0.28f, 0.36f, 0.6f);
        Look(r, 0f, -22f * wind + 18f * snap);
        r.Turn(P.Neck, 20f * snap, 0f, 0f);
        r.Move(P.Body, 0f, 0f, 0.07f * snap - 0.03f * wind);
        r.Turn(P.Body, -6f * wind + 10f * snap, 0f, 0f);
        Jaw(r, 40f * Smooth(t, 0f, 0.2f) * (1f - Smooth(t, 0.24f, 0.3f)));
        r.TurnPair(P.LeftHand, P.RightHand, -40f * snap, 0f, 0f);
    }

    public static void Damage(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // Hits full strength in 0.06 and fades by 0.5; since it scales each added offset, only
        // Base is left after that.
        float e = Env(t, 0f, 0.06f, 0.12f, 0.5f);
        r.Turn(P.Body, -14f * e, 0f, 0f);
        r.Move(P.Body, 0f, 0f, -0.05f * e);
        Look(r, 0f, -22f * e);
        r.TurnPair(P.LeftWing, P.RightWing, 0f, 0f, 20f * e);
        Jaw(r, 18f * e);
        Eyes(r, 1f - 0.75f * e);
    }

    public static void Stun(Animator a, float t)
    {
        if (!Get(a, out var c, out var r)) return;
        Base(c, r, t);
        // The second wave runs a quarter cycle ahead, so yaw and roll peak in turn and the head
        // circles instead of rocking along one line.
        float s = Wave(t, 1.6f), co = Wave(t, 1.6f, MathF.PI / 2f);
        Look(r, 16f * s, 8f, 16f * co);
        r.Turn(P.Body, 0f, 0f, 5f * s);
        r.TurnPair(P.LeftWing, P.RightWing, 0f, 0f, -14f);
        Jaw(r, 10f);
        Eyes(r, 0.45f);
    }

    public static void Death(Animator a, float t)
    {
        if (!Get(a, out _, out var r)) return;
        // Smooth holds at 1, so the body stays down after 1.2. Neither Base nor Breathe is called,
        // so nothing moves from then on.
        float u = Smooth(t, 0.1f, 1.2f);
        r.Move(P.Body, -0.12f * u, -0.16f * u, 0f);
        r.Turn(P.Body, 0f, 0f, 82f * u);
        r.TurnPair(P.LeftLeg, P.RightLeg, -20f * u, 0f, 10f * u);
        r.TurnPair(P.LeftHand, P.RightHand, -20f * u, 0f, 10f * u);
        Look(r, 0f, 25f * u, 20f * u);
        Jaw(r, 16f * u);
        Eyes(r, 1f - 0.9f * Smooth(t, 0.4f, 0.9f));
        Wings(r, 0.5f * u, -10f * u);
        for (int i = 0; i < r.TailCount; i++) r.Turn(P.Tail1 + i, -8f * u, 6f * u, 0f);
    }
}
