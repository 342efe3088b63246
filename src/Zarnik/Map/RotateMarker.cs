using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.UI;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.Tweens;

namespace Zarnik.Map;

/// <summary>
/// The spinnable part of a supply marker. Once the player has flown in, a brisk sideways swipe (more than
/// 1 on "Mouse X" in one frame) sets it turning and empties it: 2 or 3 balls and, one time in ten, a candy
/// fall out onto the ground in front of it, and its cooldown starts.
/// </summary>
public sealed class RotateMarker : Component
{
    /// <summary>Entry 0 is the ball item, entry 1 the candy item.</summary>
    public const int BallItem = 0, CandyItem = 1;

    public Rigidbody? rb;
    public float torque = 40f;
    public bool canRotate;
    /// <summary>Template paths of the items: the ball, then the candy.</summary>
    public List<string> supply = new();
    public SceneObject? supplySpawner;
    public SceneObject? supplyDownPosition;
    public Vector3 supplyScale = Vector3.One;
    public TouchRange? touchRange;
    public Vector3 torques;
    public Vector3 RandomDownPosition;
    public float minX, maxX;
    public float h;
    public int addVezizivBallCount;
    public int addCloseCandyRange;

    protected override void OnFirstFrame()
    {
        // A coin at rest sleeps from the start: a street's worth of them would otherwise all settle into
        // sleep together a moment later, and the physics rearranges itself for each.
        rb?.Sleep();
        if (supplyDownPosition is null) return;
        var local = supplyDownPosition.LocalPosition;
        minX = local.X - 1.5f;
        maxX = local.X + 1.5f;
        RandomDownPosition = local;
    }

    protected override void OnFrame()
    {
        if (!canRotate) return;
        // The frame the finger lands has no swipe in it, whatever the pointer did before.
        if (Input.PointerHeld && !Input.PointerDown)
        {
            h = Input.GetAxis("Mouse X");
            if (MathF.Abs(h) > 1f)
            {
                canRotate = false;
                spawnSupply();
            }
        }
        else if (KeySpin() is float spin)
        {
            // A key or the stick flicks the coin as a swipe across it does.
            h = spin;
            canRotate = false;
            spawnSupply();
        }
        else h = 0f;
        torques = new Vector3(0f, -h, 0f);
        if (h != 0f) rb?.WakeUp();
        rb?.AddTorque(torques * torque);
    }

    /// <summary>The push of a flick by the arrows (or A, D) or the stick, when one came this frame.</summary>
    private float? KeySpin()
    {
        if (Input.GetActionDown(InputAction.Left)) return -2f;
        if (Input.GetActionDown(InputAction.Right)) return 2f;
        return null;
    }

    protected override void OnCreated()
    {
        // While the coin waits for its flick the arrows flick it; the D-pad still moves the focus.
        var claim = Object.AddComponent<DirectionClaim>();
        claim.While = () => canRotate;
    }

    public void spawnSupply()
    {
        var random = Engine.Services.Random;
        addVezizivBallCount = random.Range(2, 4);
        addCloseCandyRange = random.Range(0, 10);
        if (addCloseCandyRange == 0) Drop(CandyItem);
        for (int i = 0; i < addVezizivBallCount; i++) Drop(BallItem);
        if (touchRange is { } tr) tr.markerTimer?.clickMarkMakeInactive(tr.Object.Name);
    }

    private void Drop(int entry)
    {
        if (entry >= supply.Count || supplySpawner is null || supplyDownPosition is null) return;
        var item = Engine.Resources.Instantiate(supply[entry]);
        if (item is null) return;
        MapFocus.Add(item, item.Tag, 56f, supplyView: true);
        item.Position = supplySpawner.Position;
        item.Rotation = Quaternion.Identity;
        if (supplyDownPosition.Parent is { } parent) item.SetParent(parent, keepWorldPosition: true);
        var to = new Vector3(Engine.Services.Random.Range(minX, maxX), RandomDownPosition.Y, RandomDownPosition.Z);
        Engine.Tweens.Scale(item, supplyScale, 1f);
        Engine.Tweens.MoveLocal(item, to, 1f).SetSnapping(false);
    }
}
