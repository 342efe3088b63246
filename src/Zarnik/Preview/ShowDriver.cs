/*
 * Plays a fixed timetable of moves on the dragon controller that shares this object, by setting
 * the controller's inputs as a player would. The clock, wrapped to one cycle, picks the current
 * step each frame; held inputs are set anew on each frame of their step, while triggers fire only
 * on the frame a step is entered. The pose taken on the first frame is where the dragon drifts
 * back to between its travels.
 */
using System.Numerics;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;

namespace Zarnik.Preview;

/// <summary>Takes a dragon through its repertoire, one step after another, over and over.</summary>
internal sealed class ShowDriver : Component
{
    public float Clock;
    private DragonController? _c;
    /// <summary>
    /// Starting at -1 makes the first frame count as entering its step, even when the clock starts
    /// in the middle of an action.
    /// </summary>
    private int _step = -1;
    private Vector3 _home;

    /// <summary>
    /// Seconds per step; the index is the case number in OnFrame, so both must change together. The
    /// static sums below read this array, so it has to stay declared above them.
    /// </summary>
    private static readonly float[] Lengths = { 4f, 2.05f, 0.8f, 4.7f, 2.6f, 2.3f, 2.3f, 2.3f, 1.6f, 1.9f, 1.4f, 2.2f, 1.0f };
    private static readonly float Cycle = Lengths.Sum();
    /// <summary>When the actions begin within the cycle.</summary>
    public static readonly float ActionsStart = Lengths.Take(5).Sum();
    private Quaternion _homeTurn;

    protected override void OnFirstFrame()
    {
        _c = GetComponent<DragonController>();
        _home = Object.LocalPosition;
        _homeTurn = Object.LocalRotation;
        // Brings any preset start into the cycle, negatives too: with a cycle of 29.15 s, -1
        // becomes 28.15.
        Clock = (Clock % Cycle + Cycle) % Cycle;
    }

    protected override void OnFrame()
    {
        if (_c is not { } c) return;
        Clock += Time.DeltaTime;
        float t = Clock % Cycle;
        int step = 0;
        // Leaves in t the time since the step began: 12 s into the cycle gives step 4 with 0.45 s
        // gone.
        while (t >= Lengths[step]) { t -= Lengths[step]; step++; }
        bool entered = step != _step;
        _step = step;
        // Movement and Attack1 last only while a step sets them again. Step 2 has no case, so it
        // is a 0.8 s pause.
        c.Horizontal = c.Vertical = 0f;
        c.Attack1 = false;
        if (step == 0 || step >= 5)
        {
            // Standing still: drift back to the middle of the pedestal, facing the front.
            float k = MathF.Min(1f, Time.DeltaTime * 2.5f);
            // Height is kept as it is, so the drift moves the dragon only across the ground.
            Object.LocalPosition = Vector3.Lerp(Object.LocalPosition, _home, k) with { Y = Object.LocalPosition.Y };
            Object.LocalRotation = Quaternion.Slerp(Object.LocalRotation, _homeTurn, k);
        }
        switch (step)
        {
            case 0: c.Fly = false; break;
            case 1: c.Speed1 = true; c.Vertical = 0.7f; c.Horizontal = 0.8f; break; // a walk round a small circle
            case 3: // take off, hover, fly a circle
                // Jump is held for the first 0.2 s, then Fly takes over; the circle begins at 1.5
                // s and ends just before the step does.
                c.Jump = t < 0.2f;
                c.Fly = t >= 0.2f;
                if (t > 1.5f && t < 4.58f) { c.Vertical = 0.7f; c.Horizontal = 0.9f; }
                break;
            case 4: c.Fly = false; c.Jump = false; break;
            case 5: if (entered) { c.FireActionTrigger(); c.IDAction = DragonActions.Happy; } break;
            case 6: if (entered) { c.FireActionTrigger(); c.IDAction = DragonActions.Angry; } break;
            case 7: if (entered) { c.FireActionTrigger(); c.IDAction = DragonActions.Confused; } break;
            case 8: if (entered) { c.IDInt = DragonBodyParts.Head; c.Attack2 = true; } break;
            case 9: if (entered) { c.IDInt = t < 1 ? DragonBodyParts.RightHand : DragonBodyParts.LeftHand; c.Attack2 = true; } break;
            case 10: if (entered) { c.IDInt = DragonBodyParts.Tail; c.Attack2 = true; } break;
            case 11: c.Attack1 = true; break;
            case 12: if (entered) { c.IDInt = DragonBodyParts.None; c.Attack2 = true; } break;
        }
    }
}
