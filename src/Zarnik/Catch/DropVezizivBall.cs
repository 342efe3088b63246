using System.Globalization;
using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Input;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;

namespace Zarnik.Catch;

/// <summary>
/// The ball. Press on it, swipe and let go: it flies with a push made from the swipe. A ball that reaches
/// the wild dragon before the ground hovers, draws the dragon in, drops and wobbles, and then holds it or
/// lets it go. A held dragon of a new species comes home to its nest; one of a species already at home
/// gives a candy instead.
/// </summary>
public class DropVezizivBall : Component
{
    public const string BallTag = "VezizivBall";
    public const string LandTag = "Land";
    public const string DespawnerName = "DragonDespawner";
    public const string HudTag = "UICatchController";

    /// <summary>Seconds after a throw when a ball that hit nothing comes back.</summary>
    public const float MissCheckSeconds = 3f;
    public const float HoverSeconds = 1f;
    public const float DrawInSeconds = 0.8f;
    public const float HoverHeight = 1.5f;
    public const float RestHeight = 0.5f;
    public const float WobbleOffset = 0.4f;
    /// <summary>From the hit to the decision: the hover, the draw-in, then the drop and the two wobbles.</summary>
    public const float CaptureSeconds = HoverSeconds + DrawInSeconds + 5f;
    public const float EscapeResetSeconds = 2f;
    public const float BurstSeconds = 3f;

    /// <summary>
    /// Swipes are measured as a share of the window's height, on a window this tall, so that a flick over
    /// half the window throws alike in a small window, a wide one and a full screen.
    /// </summary>
    public const float SwipeReferenceHeight = 800f;
    /// <summary>
    /// The flick scale: how much of the push a unit of swipe gives. The flicks players make, from about a
    /// fifth to two thirds of the window's height, straight or a little slanted, reach the dragon; a short
    /// nudge drops in front of it and a long sweep flies over it.
    /// </summary>
    public const float FlickScale = 0.45f;

    public CatchRange? catchRange;
    /// <summary>Template of the burst left behind when the dragon breaks free.</summary>
    public string? catchParticle;
    public SceneObject? LightBeam;
    public SceneObject? BallRange;
    public Rigidbody? VezizivRigid;
    public Collider? VezizivCollider;

    private Vector2 startPos;
    private Vector3 vezizivDefaultPos;
    private Vector3 vezizivBallPositionOne;
    private Vector3 SetVec;
    private bool isColliction;
    private bool DropLand;
    private User? userdata;
    private SceneObject? currentCatchParticle;
    private Rigidbody? myRigidbody;
    private Collider? mCollider;
    private SceneObject? VezizivTrans;
    private UICatchController? uiController;

    /// <summary>Whether the ball has hit the dragon since the last throw.</summary>
    public bool HasHit => isColliction;
    /// <summary>Whether the ball has touched the ground since the last throw.</summary>
    public bool HasLanded => DropLand;
    /// <summary>The push of the last throw, in world axes.</summary>
    public Vector3 LastForce { get; private set; }
    /// <summary>Frame count of the last release; the ball moves from the physics step of the frame after.</summary>
    public int LastThrowFrame { get; private set; } = -1;
    /// <summary>What the last capture ended in: 1 caught a new species, 2 caught again, 0 escaped; -1 none yet.</summary>
    public int LastOutcome { get; private set; } = -1;
    /// <summary>How many captures have come to their decision in this scene.</summary>
    public int Decisions { get; private set; }
    /// <summary>The burst of the last escape, while it lasts.</summary>
    public SceneObject? Burst => currentCatchParticle;
    public SceneObject? Target => VezizivTrans;

    /// <summary>
    /// The push for a swipe from <paramref name="from"/> to <paramref name="to"/> (points with y up): sideways
    /// against the swipe's x, upwards with its y, and always the same way forward.
    /// </summary>
    public static Vector3 ThrowForce(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return new Vector3(-0.3f * d.X, 0.6f * d.Y, -100f);
    }

    /// <summary>
    /// A window point (pixels, y up) in swipe space: scaled to a window <see cref="SwipeReferenceHeight"/>
    /// tall, then by the flick scale.
    /// </summary>
    public static Vector2 ToSwipeSpace(Vector2 pixels, float windowHeight) =>
        (windowHeight > 0 ? pixels * (SwipeReferenceHeight / windowHeight) : pixels) * FlickScale;

    /// <summary>A catch date as month/day/year without leading zeros: 9 January 2022 is 1/9/2022.</summary>
    public static string CatchDateOf(DateTime local) =>
        local.Month.ToString(CultureInfo.InvariantCulture) + "/" + local.Day.ToString(CultureInfo.InvariantCulture) + "/" +
        local.Year.ToString(CultureInfo.InvariantCulture);

    protected override void OnFirstFrame()
    {
        myRigidbody = GetComponent<Rigidbody>();
        mCollider = GetComponent<Collider>();
        userdata = GameDataManager.Of(Engine)!.getUser();
        uiController = Engine.FindTagged(HudTag)?.GetComponent<UICatchController>();
        VezizivTrans = Engine.Find(DespawnerName);
        if (VezizivTrans is not null) vezizivDefaultPos = VezizivTrans.Position;
    }

    /// <summary>
    /// Whether the ball can be thrown now: it waits at its rest place and a ball is left. A ball in flight, one
    /// holding or losing a dragon, or the last one lying where it fell takes no throw: a throw then would pull
    /// it out of the capture half-way, or spend balls the player does not have.
    /// </summary>
    public bool IsReady => _atRest && (userdata ?? GameDataManager.Of(Engine)!.getUser()).User_vezizivball > 0;

    private bool _pressed;
    private bool _atRest = true;
    // Thrown and not yet back, down or holding a dragon: only such a ball takes contacts.
    private bool _inFlight;
    // From the hit to the end of its decision (an escape's reset, or for good once the dragon is held).
    private bool _capturing;
    private bool _decided;

    /// <summary>Whether a capture is under way or ended in a hold.</summary>
    public bool IsCapturing => _capturing;
    /// <summary>How many captures have begun in this scene.</summary>
    public int Captures { get; private set; }
    /// <summary>How many throws came back without touching the dragon.</summary>
    public int Misses { get; private set; }

    protected override void OnPointerPressed()
    {
        // A press on a button or a panel that lies over the orb is theirs, not a throw.
        _pressed = IsReady && !Engine.Ui.IsPointerOverWidget() && !Zarnik.Ads.AdCover.IsUp(Engine);
        if (_pressed) startPos = PointerInSwipeSpace();
    }

    protected override void OnPointerReleased()
    {
        if (!_pressed) return;
        _pressed = false;
        Throw(PointerInSwipeSpace() - startPos);
    }

    /// <summary>
    /// The throw by a key or a pad button: held, it draws a swipe upwards at this speed (pixels of a window
    /// <see cref="SwipeReferenceHeight"/> tall, a second), to at most <see cref="KeySwipeMost"/>; the arrows or
    /// the stick lean it sideways. Let go, it throws as a swipe of that length would.
    /// </summary>
    public const float KeySwipeSpeed = 420f, KeySwipeMost = 640f, KeySideSpeed = 300f, KeySideMost = 320f;

    private bool _keyAiming;
    private Vector2 _keyAim;

    /// <summary>Whether a throw key is held, aiming.</summary>
    public bool KeyAiming => _keyAiming;
    /// <summary>The swipe the held key has drawn so far (reference pixels, y up).</summary>
    public Vector2 KeyAim => _keyAim;

    private void KeyThrow()
    {
        if (!_keyAiming)
        {
            if (Input.GetActionDown(InputAction.Throw) && IsReady && !_pressed && !Zarnik.Ads.AdCover.IsUp(Engine))
            {
                _keyAiming = true;
                _keyAim = Vector2.Zero;
            }
            return;
        }
        if (Input.GetAction(InputAction.Throw))
        {
            float dt = Time.DeltaTime;
            _keyAim.Y = MathF.Min(_keyAim.Y + KeySwipeSpeed * dt, KeySwipeMost);
            _keyAim.X = Math.Clamp(_keyAim.X + Input.GetAxis("Horizontal") * KeySideSpeed * dt, -KeySideMost, KeySideMost);
            return;
        }
        _keyAiming = false;
        if (IsReady && !Zarnik.Ads.AdCover.IsUp(Engine)) Throw(_keyAim * FlickScale);
    }

    // How soon a throw shows: the frames and time from the release to the first frame the ball has moved in.
    private Vector3 _releasedAt;
    private double _releasedTime;
    private bool _awaitingFlight;

    protected override void OnAfterFrame()
    {
        if (!_awaitingFlight || Object.Position == _releasedAt) return;
        _awaitingFlight = false;
        Zarnik.Platform.Logging.Log.Info("Throw: the ball moved " + (Time.FrameCount - LastThrowFrame) + " frame(s), " +
            ((Time.RealSecondsSinceStart - _releasedTime) * 1000).ToString("F1", CultureInfo.InvariantCulture) + " ms after the release");
    }

    private Vector2 PointerInSwipeSpace() => ToSwipeSpace(Input.PointerPosition, Engine.Screen.Height);

    /// <summary>Throws with a swipe (in swipe space, y up): the pointer's and the keys' alike.</summary>
    private void Throw(Vector2 swipe)
    {
        uiController?.PlayDropBallAudio();
        isColliction = false;
        var force = ThrowForce(Vector2.Zero, swipe);
        DropLand = false;
        _atRest = false;
        _inFlight = true;
        _touchedDragon = _touchedLand = false;
        if (myRigidbody is not null)
        {
            myRigidbody.UseGravity = true;
            myRigidbody.AddForce(force, ForceKind.Force);
        }
        LastForce = force;
        LastThrowFrame = Time.FrameCount;
        _releasedAt = Object.Position;
        _releasedTime = Time.RealSecondsSinceStart;
        _awaitingFlight = true;

        var manager = GameDataManager.Of(Engine)!;
        userdata ??= manager.getUser();
        manager.AddStock(Item.Balls, -1);

        // Each throw has its own check; a later throw does not cancel an earlier one.
        CallAfter(isCollictionBall, MissCheckSeconds);
    }

    public void isCollictionBall()
    {
        if (!isColliction && !_capturing) ComeBack();
    }

    // What the ball touched in the last physics step. A step can bring the dragon and the ground together
    // (a low ball reaching the dragon's feet); the news of one step is weighed as a whole, after the step,
    // so that the order the contacts come in never decides the throw: the dragon counts first.
    private bool _touchedDragon, _touchedLand;
    private SceneObject? _touchedDragonObject;
    private Vector3 _touchedDragonPoint;

    protected override void OnCollisionBegan(Collision collision)
    {
        if (!_inFlight) return; // a ball at rest, holding a dragon or lying where it fell takes no contact
        var other = collision.Object;
        if (other.Tag == CatchRange.CreatureTag)
        {
            if (!_touchedDragon)
            {
                _touchedDragon = true;
                _touchedDragonObject = other;
                _touchedDragonPoint = collision.Point;
            }
        }
        else if (other.Tag == LandTag) _touchedLand = true;
    }

    protected override void OnPhysicsStep() => SettleContacts();

    protected override void OnFrame()
    {
        SettleContacts();
        KeyThrow();
    }

    private void SettleContacts()
    {
        if (!_touchedDragon && !_touchedLand) return;
        bool dragon = _touchedDragon, land = _touchedLand;
        _touchedDragon = _touchedLand = false;
        var hitObject = _touchedDragonObject;
        _touchedDragonObject = null;
        if (!_inFlight) return;
        if (dragon && !DropLand) Hit(hitObject!, _touchedDragonPoint);
        else if (land)
        {
            DropLand = true;
            ComeBack();
        }
    }

    private void Hit(SceneObject other, Vector3 point)
    {
        _inFlight = false;
        _capturing = true;
        if (myRigidbody is not null)
        {
            myRigidbody.UseGravity = false;
            myRigidbody.Velocity = Vector3.Zero;
            myRigidbody.AngularVelocity = Vector3.Zero;
        }
        if (mCollider is not null) mCollider.IsTrigger = true;
        BallRange?.SetOn(false);
        isColliction = true;
        VezizivTrans ??= other;
        vezizivBallPositionOne = point;
        Captures++;
        pauseVezizivBall();
    }

    /// <summary>A ball that flew and hit nothing comes back, and the player hears that it missed.</summary>
    private void ComeBack()
    {
        bool flew = _inFlight;
        _inFlight = false;
        resetVezizivBall();
        if (flew)
        {
            Zarnik.Platform.Logging.Log.Info("Throw: missed");
            Misses++;
            uiController?.ShowMissed();
        }
    }

    public void resetVezizivBall()
    {
        // Once the ball holds a dragon, only the end of that capture gives it back.
        if (_capturing) return;
        _inFlight = false;
        var user = userdata ?? GameDataManager.Of(Engine)!.getUser();
        if (user.User_vezizivball <= 0)
        {
            uiController?.showNomoreVezizivBall();
            return;
        }
        DropLand = false;
        if (myRigidbody is not null) myRigidbody.UseGravity = false;
        Object.LocalPosition = Vector3.Zero;
        if (myRigidbody is not null)
        {
            myRigidbody.Velocity = Vector3.Zero;
            myRigidbody.AngularVelocity = Vector3.Zero;
        }
        if (mCollider is not null) mCollider.IsTrigger = false;
        if (Object.Children.Count > 0)
        {
            var model = Object.Children[0];
            model.SetOn(true);
            model.LocalPosition = Vector3.Zero;
        }
        _atRest = true;
    }

    // ----- the capture --------------------------------------------------------------------------

    public void pauseVezizivBall()
    {
        SetVec = new Vector3(vezizivBallPositionOne.X, HoverHeight, vezizivBallPositionOne.Z);
        Object.TweenMove(SetVec, HoverSeconds).OnComplete(VezizivBallMoveEnd);
    }

    public void VezizivBallMoveEnd()
    {
        if (VezizivRigid is not null) VezizivRigid.UseGravity = false;
        if (VezizivCollider is not null) VezizivCollider.Enabled = false;
        if (VezizivTrans is null)
        {
            VezizivMoveEnd();
            return;
        }
        if (LightBeam is not null)
        {
            LightBeam.SetOn(true);
            LightBeam.LookAt(VezizivTrans.Position);
        }
        VezizivTrans.TweenMove(Object.Position, DrawInSeconds).SetEase(Ease.InOutSine);
        VezizivTrans.TweenScale(0f, DrawInSeconds).SetEase(Ease.InOutSine).OnComplete(VezizivMoveEnd);
    }

    public void VezizivMoveEnd()
    {
        LightBeam?.SetOn(false);
        VezizivTrans?.SetOn(false);
        float x = Object.Position.X;
        float z = vezizivBallPositionOne.Z;
        Object.TweenMove(new Vector3(vezizivBallPositionOne.X, RestHeight, z), 1f).SetEase(Ease.OutBounce);
        Object.TweenMove(new Vector3(x - WobbleOffset, RestHeight, z), 1.5f).SetDelay(1.5f).SetEase(Ease.OutBounce);
        Object.TweenMove(new Vector3(x + WobbleOffset, RestHeight, z), 1.5f).SetDelay(3.5f).SetEase(Ease.OutBounce).OnComplete(catchFinished);
    }

    /// <summary>The decision: always held on this device's first catch, then one time in two.</summary>
    public void catchFinished()
    {
        // One capture, one decision: a stray call after the first finds nothing to decide.
        if (!_capturing || _decided) return;
        _decided = true;
        int r = Engine.Services.Random.Range(0, 2);
        Decisions++;
        var manager = GameDataManager.Of(Engine)!;
        if (manager.IsFirstCatch)
        {
            manager.IsFirstCatch = false;
            Zarnik.Platform.Logging.Log.Info("Catch: held (the first catch on this device)");
            setCatchFinished();
            return;
        }
        if (r == 1)
        {
            Zarnik.Platform.Logging.Log.Info("Catch: held");
            setCatchFinished();
            return;
        }

        Zarnik.Platform.Logging.Log.Info("Catch: broke free");
        LastOutcome = 0;
        uiController?.PlayFailedAudio();
        uiController?.ShowEscapePanel();
        if (!string.IsNullOrEmpty(catchParticle))
        {
            if (Object.Children.Count > 0) Object.Children[0].SetOn(false);
            currentCatchParticle = Engine.Resources.Instantiate(catchParticle);
            if (currentCatchParticle is not null)
            {
                currentCatchParticle.Position = Object.Position;
                currentCatchParticle.Rotation = Quaternion.Identity;
            }
            CallAfter(DestroyParticle, BurstSeconds);
        }
        CallAfter(ResetCatchState, EscapeResetSeconds);
    }

    public void setCatchFinished()
    {
        uiController?.PlayWinAudio();
        saveVezizivInfo();
    }

    /// <summary>Keeps the caught dragon: a new species fills its record and its nest, a known one gives a candy.</summary>
    public void saveVezizivInfo()
    {
        var manager = GameDataManager.Of(Engine)!;
        manager.RememberCaughtWildDragon();

        var info = catchRange?.vezizivInfo ?? manager.getCurrentVezizivInfo() ?? new VezizivInfo(manager, 0, 1);
        var rec = manager.SpeciesRecord(info.ID);
        int state;
        if (string.IsNullOrEmpty(rec.CatchTime))
        {
            info.CatchDate = CatchDateOf(Engine.Services.Clock.Now);
            rec.gender = info.Gender;
            rec.Level = info.VezizivLevel;
            rec.HP = info.Hp;
            rec.close = info.Close;
            rec.Weight = info.Weight;
            rec.Height = info.Height;
            rec.CP = info.Cp;
            rec.catalyst = info.Catalyst;
            rec.beans = info.Beans;
            rec.evolve = info.Evolve;
            rec.CatchTime = info.CatchDate;
            rec.UID = info.UniqueID;
            manager.SaveCaughtDragon(rec, info.ID);
            state = 1;
        }
        else
        {
            manager.AddStock(Item.Candy, 1);
            state = 2;
        }
        LastOutcome = state;
        uiController?.ShowCatchPanel(state);
    }

    /// <summary>After an escape: the dragon back where it stood, full size, and the ball ready again.</summary>
    public void ResetCatchState()
    {
        if (!_capturing || !_decided || LastOutcome != 0) return;
        _capturing = false;
        _decided = false;
        if (VezizivTrans is not null)
        {
            VezizivTrans.LocalScale = Vector3.One;
            VezizivTrans.Position = vezizivDefaultPos;
            VezizivTrans.SetOn(true);
        }
        BallRange?.SetOn(true);
        if (VezizivRigid is not null) VezizivRigid.UseGravity = true;
        if (VezizivCollider is not null) VezizivCollider.Enabled = true;
        resetVezizivBall();
    }

    public void DestroyParticle()
    {
        if (currentCatchParticle is null) return;
        Engine.Destroy(currentCatchParticle);
        currentCatchParticle = null;
    }
}
