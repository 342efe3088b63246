using System.Globalization;
using System.Numerics;
using Zarnik.Game;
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

    /// <summary>Width of the interface's own space: swipes are measured in it, whatever the window's size.</summary>
    public const float SwipeReferenceWidth = 480f;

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
    /// A window point (pixels, y up) in the interface's 480-wide space, so that a swipe across half the
    /// window throws alike in a small window and a full screen.
    /// </summary>
    public static Vector2 ToSwipeSpace(Vector2 pixels, float uiScale) => uiScale > 0 ? pixels / uiScale : pixels;

    /// <summary>A catch date as month/day/year without leading zeros: 9 January 2022 is 1/9/2022.</summary>
    public static string CatchDateOf(DateTime local) =>
        local.Month.ToString(CultureInfo.InvariantCulture) + "/" + local.Day.ToString(CultureInfo.InvariantCulture) + "/" +
        local.Year.ToString(CultureInfo.InvariantCulture);

    protected override void OnFirstFrame()
    {
        myRigidbody = GetComponent<Rigidbody>();
        mCollider = GetComponent<Collider>();
        userdata = GameDataManager.Of(Engine)!.getUser();
        uiController = Engine.FindWithTag(HudTag)?.GetComponent<UICatchController>();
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

    protected override void OnPointerPressed()
    {
        // A press on a button or a panel that lies over the orb is theirs, not a throw.
        _pressed = IsReady && !Engine.Ui.IsPointerOverWidget();
        if (_pressed) startPos = PointerInSwipeSpace();
    }

    protected override void OnPointerReleased()
    {
        if (!_pressed) return;
        _pressed = false;
        Throw();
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

    private Vector2 PointerInSwipeSpace() => ToSwipeSpace(Input.PointerPosition, Engine.Screen.UiScale);

    private void Throw()
    {
        uiController?.PlayDropBallAudio();
        isColliction = false;
        var force = ThrowForce(startPos, PointerInSwipeSpace());
        DropLand = false;
        _atRest = false;
        if (myRigidbody is not null)
        {
            myRigidbody.UseGravity = true;
            myRigidbody.AddForce(force, ForceMode.Force);
        }
        LastForce = force;
        LastThrowFrame = Time.FrameCount;
        _releasedAt = Object.Position;
        _releasedTime = Time.RealSecondsSinceStart;
        _awaitingFlight = true;

        var manager = GameDataManager.Of(Engine)!;
        userdata ??= manager.getUser();
        userdata.User_vezizivball -= 1;
        uiController?.setBoneCount();
        manager.UpdateAndSave(userdata);

        // Each throw has its own check; a later throw does not cancel an earlier one.
        CallAfter(isCollictionBall, MissCheckSeconds);
    }

    public void isCollictionBall()
    {
        if (!isColliction) resetVezizivBall();
    }

    protected override void OnCollisionBegan(Collision collision)
    {
        var other = collision.Object;
        if (other.Tag == CatchRange.CreatureTag && !DropLand)
        {
            if (myRigidbody is not null)
            {
                myRigidbody.UseGravity = false;
                myRigidbody.Velocity = Vector3.Zero;
                myRigidbody.AngularVelocity = Vector3.Zero;
            }
            if (mCollider is not null) mCollider.IsTrigger = true;
            BallRange?.SetActive(false);
            isColliction = true;
            VezizivTrans ??= other;
            vezizivBallPositionOne = collision.Point;
            pauseVezizivBall();
        }
        else if (other.Tag == LandTag)
        {
            DropLand = true;
            resetVezizivBall();
        }
    }

    public void resetVezizivBall()
    {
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
            model.SetActive(true);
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
            LightBeam.SetActive(true);
            LightBeam.LookAt(VezizivTrans.Position);
        }
        VezizivTrans.TweenMove(Object.Position, DrawInSeconds).SetEase(Ease.InOutSine);
        VezizivTrans.TweenScale(0f, DrawInSeconds).SetEase(Ease.InOutSine).OnComplete(VezizivMoveEnd);
    }

    public void VezizivMoveEnd()
    {
        LightBeam?.SetActive(false);
        VezizivTrans?.SetActive(false);
        float x = Object.Position.X;
        float z = vezizivBallPositionOne.Z;
        Object.TweenMove(new Vector3(vezizivBallPositionOne.X, RestHeight, z), 1f).SetEase(Ease.OutBounce);
        Object.TweenMove(new Vector3(x - WobbleOffset, RestHeight, z), 1.5f).SetDelay(1.5f).SetEase(Ease.OutBounce);
        Object.TweenMove(new Vector3(x + WobbleOffset, RestHeight, z), 1.5f).SetDelay(3.5f).SetEase(Ease.OutBounce).OnComplete(catchFinished);
    }

    /// <summary>The decision: always held on this device's first catch, then one time in two.</summary>
    public void catchFinished()
    {
        int r = Engine.Services.Random.Range(0, 2);
        Decisions++;
        var manager = GameDataManager.Of(Engine)!;
        if (manager.IsFirstCatch)
        {
            manager.IsFirstCatch = false;
            setCatchFinished();
            return;
        }
        if (r == 1)
        {
            setCatchFinished();
            return;
        }

        LastOutcome = 0;
        uiController?.PlayFailedAudio();
        uiController?.ShowEscapePanel();
        if (!string.IsNullOrEmpty(catchParticle))
        {
            if (Object.Children.Count > 0) Object.Children[0].SetActive(false);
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
            var user = userdata ?? manager.getUser();
            user.User_close_candy += 1;
            manager.UpdateAndSave(user);
            state = 2;
        }
        LastOutcome = state;
        uiController?.ShowCatchPanel(state);
    }

    /// <summary>After an escape: the dragon back where it stood, full size, and the ball ready again.</summary>
    public void ResetCatchState()
    {
        if (VezizivTrans is not null)
        {
            VezizivTrans.LocalScale = Vector3.One;
            VezizivTrans.Position = vezizivDefaultPos;
            VezizivTrans.SetActive(true);
        }
        BallRange?.SetActive(true);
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
