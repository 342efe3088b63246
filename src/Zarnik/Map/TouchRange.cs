using Zarnik.Game;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The reach of a map object (supply marker, wild creature, reward box): its trigger volume notices the
/// player's, and while the player is inside the object can be tapped. A supply marker also wakes up
/// (its highlight shows, its animation says the player is near) and goes back to sleep when the player
/// leaves; a creature turns to look at the player.
/// </summary>
public sealed class TouchRange : Component
{
    public const string BuildingTag = "supplyBuildingTag";
    public const int TagIdle = 0, TagInRange = 1, TagTapped = 2, TagClosed = 3;

    public bool clickAble;
    public MarkerType markerType = MarkerType.MARKER;
    public SceneObject? markerParticel;
    public SceneObject? markerPart1;
    public SceneObject? markerPart2;
    public VezizivInfo? vezizivInfo;
    public MarkerTimer? markerTimer;
    public Animator? animator;
    public RotateMarker? rotateMarker;
    public SceneObject? closeButton;

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        clickAble = true;
        if (markerType == MarkerType.MARKER) playMarkerAnimation();
        else if (markerType == MarkerType.VEZIZIV) playVezizivAnimation(other.Object);
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        clickAble = false;
        if (markerType == MarkerType.MARKER) stopMarkerAnimation();
    }

    public void playMarkerAnimation()
    {
        markerParticel?.SetOn(true);
        SetTag(TagInRange);
    }

    public void stopMarkerAnimation()
    {
        SetTag(TagIdle);
        markerParticel?.SetOn(false);
    }

    public void pauseMarkerAnimation() => SetTag(TagTapped);

    public void playVezizivAnimation(SceneObject player)
    {
        if (markerPart1 is { IsDestroyed: false } look)
        {
            var at = player.Position;
            at.Y = look.Position.Y; // turn, do not tip over
            look.LookAt(at);
        }
        markerPart2?.SetOn(false);
    }

    private void SetTag(int value)
    {
        if (animator is { IsDestroyed: false } a && a.HasParameter(BuildingTag)) a.SetInteger(BuildingTag, value);
    }
}
