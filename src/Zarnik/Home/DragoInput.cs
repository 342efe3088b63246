using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Input;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Home;

/// <summary>
/// Feeds a dragon's controller: at home, taps on its body and swipes while its nest is in focus; on the
/// map and in the walk and fight scenes, the keyboard, buttons and axes.
/// </summary>
public sealed class DragoInput : Component
{
    private DragonController? mydrago;
    private Camera? MainCam;
    private Vector3 TouchBegin;
    /// <summary>Whether the press that is down now began while the dragon took touches; only such a press can be a swipe.</summary>
    private bool _pressCounts;
    public string Attack1 = "Fire1";
    public string Attack2 = "Fire2";
    public string Shift = "Fire3";
    public string Jump = "Jump";
    public Key fly = Key.Q;
    public Key action = Key.E;
    public Key down = Key.C;
    public Key dodge = Key.F;
    public bool SpeedShiftSwap = false;
    private int SpeedCont = 0;
    public bool CanBeTouch = false;

    public DragonController? Controller => mydrago;

    protected override void OnFirstFrame()
    {
        if (CommonData.Of(Engine).CurrentScene == CommonData.MainScene)
        {
            MainCam = Camera.Main(Engine) ?? Engine.Find("CameraController")?.Find("Camera")?.GetComponent<Camera>();
        }
        mydrago = GetComponent<DragonController>();
        CanBeTouch = false;
        if (CommonData.Of(Engine).CurrentScene == CommonData.MainScene)
        {
            SetBodyTouchable(false);
            AddPetTargets();
            // Shift with the arrows swipes the visited dragon: the ring stays where it is meanwhile.
            Object.AddComponent<DirectionClaim>().While = () => CanBeTouch && ShiftHeld;
        }
    }

    /// <summary>The body part a touch on that object pets, as the code <see cref="ClickBody"/> takes; 0 for none.</summary>
    public static int PartCode(string objectName) => objectName switch
    {
        DragonPartNames.Tail1 => DragonBodyParts.Tail,
        DragonPartNames.Head => DragonBodyParts.Head,
        DragonPartNames.LeftHand => DragonBodyParts.LeftHand,
        DragonPartNames.RightHand => DragonBodyParts.RightHand,
        _ => DragonBodyParts.None,
    };

    /// <summary>
    /// The head, the hands and the tail as focus targets while the dragon is visited, so the keys and the pad
    /// pet them as a tap does: each ring circles the part's touch shape, and pressing it is that tap.
    /// </summary>
    private void AddPetTargets()
    {
        foreach (var c in Object.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            int code = PartCode(c.Object.Name);
            if (code == DragonBodyParts.None || c.IsTrigger || c.Object.GetComponent<FocusTarget>() is not null) continue;
            var part = c.Object;
            var target = part.AddComponent<FocusTarget>();
            var middle = c is CapsuleCollider capsule ? capsule.Center : Vector3.Zero;
            // The tail lies behind the body, out of sight from the front, and its root would put the ring
            // on the face: the ring circles the ground under the root instead, below the head and the hands.
            target.At = code == DragonBodyParts.Tail
                ? () => new Vector3(part.Position.X, Object.Position.Y, part.Position.Z)
                : () => part.TransformPoint(middle);
            target.Size = code == DragonBodyParts.Head ? 76f : code == DragonBodyParts.Tail ? 56f : 44f;
            target.When = () => CanBeTouch;
            target.OnPress = () => ClickBody(code);
            if (code == DragonBodyParts.Tail) _tailRing = target;
        }
    }

    private FocusTarget? _tailRing;

    /// <summary>
    /// Whether a tap at that window point lands in the tail's ring. From the visit's framing the tail lies
    /// behind the body and head, where hardly a ray reaches its shape (none at all once grown): a tap where
    /// the ring shows it pets the tail, as pressing the ring does.
    /// </summary>
    private bool OnTailRing(Vector2 screen)
    {
        if (_tailRing is not { } ring || Engine.Ui.FocusRectOf(ring) is not { } r) return false;
        var c = Engine.Ui.ScreenToCanvas(screen);
        return Vector2.Distance(c, new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2)) <= r.Width / 2;
    }

    public void EnterNest()
    {
        CanBeTouch = true;
        SetBodyTouchable(true);
        if (mydrago is null) return;
        mydrago.FireActionTrigger();
        mydrago.IDAction = 101;
    }

    public void ExitNest()
    {
        CanBeTouch = false;
        _pressCounts = false;
        SetBodyTouchable(false);
        if (mydrago is null) return;
        // A dragon sent up by a swipe comes down again when the player leaves: no take-off is left pending
        // and the flight ends, so it glides back onto its nest.
        CancelCall(DelayFly);
        mydrago.Jump = false;
        mydrago.Fly = false;
        mydrago.FireActionTrigger();
        mydrago.IDAction = 106;
    }

    public void ClickBody(int type)
    {
        if (mydrago is null) return;
        mydrago.IDInt = type;
        mydrago.IDAction = -1;
        mydrago.Attack2 = true;
    }

    /// <summary>
    /// 1: a sideways swipe, the dragon is cross. 2: up, it takes off. 3: down, it lands when it is in the air
    /// or on its way up, and takes off like an up swipe from the ground.
    /// </summary>
    public void SwipeScreen(int type)
    {
        if (mydrago is null) return;
        if (type == 3)
        {
            if (mydrago.Fly || mydrago.Jump || mydrago.IsAirborne)
            {
                CancelCall(DelayFly);
                mydrago.Jump = false;
                mydrago.Fly = false;
                return;
            }
            type = 2;
        }
        if (type == 1)
        {
            mydrago.FireActionTrigger();
            mydrago.IDAction = 103;
        }
        else if (type == 2)
        {
            mydrago.Fly = false;
            mydrago.Jump = true;
            CallAfter(DelayFly, 0.2f);
        }
    }

    /// <summary>How far the right stick must be flicked to swipe, and how far back it must come before the next.</summary>
    public const float StickSwipe = 0.7f, StickRest = 0.3f;

    private bool _stickFlicked;

    private bool ShiftHeld => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    /// <summary>
    /// The swipes by the keys and the pad: Shift with a direction key, or a flick of the right stick, up (take
    /// off), down (land, or take off from the ground) or sideways (cross), as a swipe that way.
    /// </summary>
    private void SwipeWithoutPointer()
    {
        if (ShiftHeld)
        {
            if (Input.GetActionKeyDown(InputAction.Up)) SwipeScreen(2);
            else if (Input.GetActionKeyDown(InputAction.Down)) SwipeScreen(3);
            else if (Input.GetActionKeyDown(InputAction.Left) || Input.GetActionKeyDown(InputAction.Right)) SwipeScreen(1);
        }
        var r = Input.GamepadConnected ? Input.GamepadRightStick : Vector2.Zero;
        float lean = r.Length();
        if (!_stickFlicked && lean >= StickSwipe)
        {
            _stickFlicked = true;
            SwipeScreen(MathF.Abs(r.X) > MathF.Abs(r.Y) ? 1 : r.Y > 0 ? 2 : 3);
        }
        else if (lean < StickRest) _stickFlicked = false;
    }

    public void DelayFly()
    {
        if (mydrago is null) return;
        mydrago.Jump = false;
        mydrago.Fly = true;
    }

    protected override void OnFrame()
    {
        // Under a full-screen ad (the interstitial on the way to the walk, say) the dragon hears nothing.
        if (Zarnik.Ads.AdCover.IsUp(Engine))
        {
            StandStill();
            _pressCounts = false;
            return;
        }
        if (CommonData.Of(Engine).CurrentScene == CommonData.MainScene && CanBeTouch)
        {
            if (Input.PointerDown)
            {
                TouchBegin = new Vector3(Input.PointerPosition, 0);
                _pressCounts = true;
                if (MainCam is not null)
                {
                    int mask = Engine.Layers.GetMask("Interactive");
                    // Body parts are solid; the nest's own volume, a trigger round the dragon, is looked through.
                    int part = Engine.Physics.Raycast(MainCam.RayFromScreen(Input.PointerPosition), 1000f, mask, out var hit, hitTriggers: false)
                        ? PartCode(hit.Object.Name)
                        : OnTailRing(Input.PointerPosition) ? DragonBodyParts.Tail : DragonBodyParts.None;
                    if (part != DragonBodyParts.None) ClickBody(part);
                }
            }
            SwipeWithoutPointer();
            // The release of the tap that opened the visit arrives while the dragon already takes touches,
            // but its press began on the nest: measured against an old press it would read as a swipe.
            if (Input.PointerUp && _pressCounts)
            {
                _pressCounts = false;
                var p = Input.PointerPosition;
                float dx = MathF.Abs(TouchBegin.X - p.X), dy = MathF.Abs(TouchBegin.Y - p.Y);
                if (dy < dx && dx > 50) SwipeScreen(1);
                else if (dy > 50 && dy > dx) SwipeScreen(p.Y < TouchBegin.Y ? 3 : 2);
            }
        }
        else if (CommonData.Of(Engine).CurrentScene == CommonData.MapScene || CommonData.Of(Engine).CurrentScene == CommonData.FightScene)
        {
            GetInput();
        }
    }

    /// <summary>Lets go of every key and stick the dragon was holding.</summary>
    private void StandStill()
    {
        if (mydrago is null) return;
        mydrago.Horizontal = 0f;
        mydrago.Vertical = 0f;
        mydrago.Attack1 = mydrago.Attack2 = false;
        mydrago.Action = mydrago.Jump = mydrago.Shift = mydrago.Down = mydrago.Dodge = false;
        mydrago.Damage = mydrago.Stun = mydrago.Death = false;
        mydrago.Speed1 = mydrago.Speed2 = mydrago.Speed3 = false;
    }

    public void GetInput()
    {
        if (mydrago is null) return;
        mydrago.Horizontal = Input.GetAxis("Horizontal");
        mydrago.Vertical = Input.GetAxis("Vertical");
        if (CommonData.Of(Engine).CurrentScene == CommonData.FightScene)
        {
            mydrago.Attack1 = Input.GetButton(Attack1);
            mydrago.Attack2 = Input.GetButtonDown(Attack2);
        }
        if (Input.GetKeyDown(fly)) mydrago.Fly = !mydrago.Fly;
        mydrago.Action = Input.GetKeyDown(action);
        mydrago.Jump = Input.GetButton(Jump);
        mydrago.Shift = Input.GetButton(Shift);
        mydrago.Down = Input.GetKey(down);
        mydrago.Dodge = Input.GetKey(dodge);
        mydrago.Damage = Input.GetKeyDown(Key.H);
        mydrago.Stun = Input.GetPointerButton(PointerButton.Middle);
        mydrago.Death = Input.GetKeyDown(Key.K);
        if (!SpeedShiftSwap)
        {
            mydrago.Speed1 = Input.GetKeyDown(Key.One);
            mydrago.Speed2 = Input.GetKeyDown(Key.Two);
            mydrago.Speed3 = Input.GetKeyDown(Key.Three);
        }
        else
        {
            if (Input.GetButtonDown(Shift)) SpeedCont++;
            int m = SpeedCont % 3;
            mydrago.Speed1 = m == 0;
            mydrago.Speed2 = m == 1;
            mydrago.Speed3 = m == 2;
        }
    }

    /// <summary>
    /// At home the body parts take taps only while the nest is in focus; before that a tap anywhere on the
    /// dragon belongs to its nest. Elsewhere the body stays solid.
    /// </summary>
    private void SetBodyTouchable(bool on)
    {
        foreach (var c in Object.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!c.IsTrigger) c.Enabled = on;
    }
}
