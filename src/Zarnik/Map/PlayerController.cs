using System.Numerics;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;

namespace Zarnik.Map;

/// <summary>
/// The player on the map, on the avatar's trigger volume. It turns taps into map actions (fly in to a
/// supply marker, start a catch, watch a reward-box video, mark a spot on the ground), runs the supply
/// view's camera flights, keeps the list of map objects in reach, and owns the walking clone that stands
/// at the player's real place while magic boots are on.
/// </summary>
public sealed class PlayerController : Component, IVideoAdShowListener
{
    public const string TooFar = "Distance is too far. Be Closer of it";
    public const string CoolingDown = "Try it later.";
    public const string BoxTooFar = "Distance is too far.";
    public const string NoVideo = "Rewarded video is not ready yet.";
    /// <summary>Balls a catch needs: one to throw and one to spare.</summary>
    public const int BallsForCatch = 2;

    public SceneObject? MainCam;
    public SceneObject? SupplyCam;
    public ParticleSystem? clickParticle;
    public UIMapController? uiMapController;
    public SupplyCameraController? cameraController;
    /// <summary>
    /// Filled and emptied by the trigger events below. Entries can be destroyed or inactive, so
    /// check them before use as showSupplys does.
    /// </summary>
    public List<SceneObject> supplyTrans = new();
    public Vector3 mouseTempPos;
    /// <summary>
    /// Created and destroyed only by the boots methods here; null means the avatar itself marks the
    /// player's place.
    /// </summary>
    public SceneObject? ClonePlayer;
    /// <summary>The map, for turning places into world positions and back.</summary>
    public MapLocation? worldMap;

    protected override void OnFirstFrame()
    {
        uiMapController = Engine.FindTagged("MapUIRoot")?.GetComponent<UIMapController>();
        cameraController = SupplyCam?.GetComponent<SupplyCameraController>();
        worldMap ??= Engine.FindFirst<MapLocation>();
        _recentring = worldMap;
        if (_recentring is not null) _recentring.Recentred += OnRecentred;
    }

    private MapLocation? _recentring;

    protected override void OnFrame()
    {
        if (!Input.PointerDown) return;
        var main = MainCam is { IsOnInTree: true } ? MainCam.GetComponent<Camera>() : null;
        if (main is { IsLive: true }) MapTap(main);
        else if (SupplyCam is { IsOnInTree: true } && SupplyCam.GetComponent<Camera>() is { } supply) SupplyTap(supply);
    }

    // Trigger volumes are reach, not things to tap: the rays look at solid colliders only.
    private bool Cast(Camera camera, out RaycastHit hit) =>
        Engine.Physics.Raycast(camera.RayFromScreen(Input.PointerPosition), float.PositiveInfinity,
            PhysicsWorld.DefaultRaycastLayers, out hit, hitTriggers: false);

    private void MapTap(Camera camera)
    {
        if (Engine.Ui.IsPointerOverWidget()) return;
        if (!Cast(camera, out var hit)) return;
        MapTap(hit.Object, hit.Point);
    }

    /// <summary>A tap on a thing of the map at a point of it, by the pointer or by the keys' focus.</summary>
    public void MapTap(SceneObject tapped, Vector3 point)
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is { IsUseLure: true }) return;
        switch (tapped.Tag)
        {
            case "Markers1":
            {
                var tr = tapped.GetComponentInParent<TouchRange>();
                if (tr is null) return;
                if (!tr.clickAble) uiMapController?.showTryLater(TooFar);
                else if (tr.markerTimer is { isAcive: false }) uiMapController?.showTryLater(CoolingDown);
                else
                {
                    tr.pauseMarkerAnimation();
                    changeCamera(tr.markerPart1, tr.markerPart2, tr);
                    if (tr.rotateMarker is { } spin) spin.canRotate = true;
                }
                break;
            }
            case "Veziziv":
            {
                var tr = tapped.GetComponentInParent<TouchRange>();
                if (tr is null) return;
                if (!tr.clickAble)
                {
                    uiMapController?.showTryLater(TooFar);
                    return;
                }
                if (gdm is null) return;
                if (gdm.userData.User_vezizivball < BallsForCatch)
                {
                    uiMapController?.showNoMoreVezizivBall();
                    return;
                }
                var owner = tr.Object.Parent;
                string key = owner?.Name ?? "";
                if (!gdm.veziziv.ContainsKey(key))
                {
                    gdm.WaitCatchVeziziv = new SimpleAnimalDate
                    {
                        markerType = MarkerType.VEZIZIV,
                        position = owner?.Position ?? tr.Object.Position,
                        veziziv_id = tr.vezizivInfo?.ID ?? 0,
                        nameSet = key,
                    };
                }
                gdm.setCurrentVezizivInfo(tr.vezizivInfo);
                CommonData.Of(Engine).CurrentScene = CommonData.CatchScene;
                Engine.Scenes.LoadScene(SceneNames.Catch);
                break;
            }
            case "RewardBox":
            {
                var tr = tapped.GetComponentInParent<TouchRange>();
                if (tr is null) return;
                if (!tr.clickAble)
                {
                    uiMapController?.showTryLater(BoxTooFar);
                    return;
                }
                var ads = MobileAdsManager.Of(Engine);
                // The tapped collider is part of the box; the whole box goes, reach and all.
                if (ads is { IsRewardedVideoReady: true })
                {
                    Engine.Destroy(tr.Object);
                    Engine.Services.Ads.Secondary.Show(ads.RewardedVideoPlacement, this);
                }
                else if (ads is { IsRewardedAdReady: true })
                {
                    Engine.Destroy(tr.Object);
                    ads.RewardAdClosed += RewardAdsCall;
                    ads.ShowRewardedAd();
                }
                else uiMapController?.showTryLater(NoVideo);
                break;
            }
            case "Land":
            {
                if (clickParticle is null) return;
                mouseTempPos = point;
                mouseTempPos.Y = clickParticle.Object.Position.Y;
                clickParticle.Object.Position = mouseTempPos;
                clickParticle.Play();
                break;
            }
        }
    }

    private void SupplyTap(Camera camera)
    {
        // What the interface takes is not a tap on the marker's drops behind it.
        if (Engine.Ui.IsPointerOverWidget()) return;
        if (!Cast(camera, out var hit)) return;
        SupplyTap(hit.Object);
    }

    /// <summary>A tap on a thing of the supply view (its close button, a dropped item), by the pointer or the keys' focus.</summary>
    public void SupplyTap(SceneObject tapped)
    {
        switch (tapped.Tag)
        {
            case "supplyclose":
            {
                changeCameraBack();
                var tr = tapped.Parent?.GetComponent<TouchRange>();
                if (tr is not null)
                {
                    if (tr.animator is { } a)
                    {
                        a.Enabled = true;
                        if (a.HasParameter(TouchRange.BuildingTag)) a.SetInteger(TouchRange.BuildingTag, TouchRange.TagClosed);
                    }
                    // A marker left without a swipe keeps no spin waiting for the next drag on the map.
                    if (tr.rotateMarker is { } spin) spin.canRotate = false;
                }
                tapped.SetOn(false);
                showSupplys();
                break;
            }
            case "supplyVezizivBall":
            case "supplyCloseCandy":
                addSupply(tapped);
                break;
        }
    }

    // ----- the supply view --------------------------------------------------------------------------

    public void changeCamera(SceneObject? part1, SceneObject? part2, TouchRange touchRange)
    {
        if (MainCam is null || SupplyCam is null) return;
        SupplyCam.Position = MainCam.Position;
        SupplyCam.Rotation = MainCam.Rotation;
        if (cameraController is not null)
        {
            cameraController.target = part2;
            cameraController.Enabled = true;
        }
        MainCam.SetOn(false);
        SupplyCam.SetOn(true);
        var to = part1?.Position ?? SupplyCam.Position;
        Engine.Tweens.Move(SupplyCam, to, 1f).SetSnapping(false).OnComplete(() => onCameraMoveComplete(touchRange));
    }

    public void onCameraMoveComplete(TouchRange touchRange)
    {
        if (touchRange.IsDestroyed) return;
        if (touchRange.animator is { } a) a.Enabled = false;
        touchRange.closeButton?.SetOn(true);
    }

    public void changeCameraBack()
    {
        if (MainCam is null || SupplyCam is null) return;
        if (cameraController is not null) cameraController.Enabled = false;
        Engine.Tweens.Move(SupplyCam, MainCam.Position, 0.9f);
        // The handover hangs on the rotation because it lasts 1 second against 0.9 for the move;
        // both have ended when the main camera takes over.
        Engine.Tweens.Rotate(SupplyCam, MainCam.EulerAngles, 1f, RotateMode.FastBeyond360).OnComplete(openMainCamera);
    }

    public void openMainCamera()
    {
        MainCam?.SetOn(true);
        SupplyCam?.SetOn(false);
    }

    public void showSupplys()
    {
        foreach (var t in supplyTrans)
            if (t is { IsDestroyed: false, IsOn: false }) t.SetOn(true);
    }

    public void addSupply(SceneObject obj)
    {
        var item = obj.GetComponent<SupplyDestroy>();
        // An object without SupplyDestroy, or with another supply type, is left in place; only a
        // counted item is removed.
        if (item is null) return;
        switch (item.supplyType)
        {
            case SupplyType.CANDY:
                uiMapController?.addItemCloseCandy("+1");
                break;
            case SupplyType.BALL:
                uiMapController?.addVezizivBallItem("+1");
                break;
            default:
                return;
        }
        item.DestoryPrefab();
    }

    // ----- what is in reach -------------------------------------------------------------------------

    protected override void OnTriggerEntered(Collider other)
    {
        var t = other.Object;
        // The list holds objects rather than colliders, so a second collider of the same object
        // adds no duplicate.
        if (!supplyTrans.Contains(t)) supplyTrans.Add(t);
    }

    protected override void OnTriggerLeft(Collider other) => supplyTrans.Remove(other.Object);

    // ----- the walking clone ------------------------------------------------------------------------

    public void StartMagicBoots(bool IsReset)
    {
        var gdm = GameDataManager.Of(Engine);
        string path = gdm is null || gdm.userData.User_gender == 0 ? FigureTemplates.Boy : FigureTemplates.Girl;
        StopMagicBoots();
        ClonePlayer = Engine.Resources.Instantiate(path);
        if (ClonePlayer is null) return;
        ClonePlayer.Position = Vector3.Zero;
        ClonePlayer.Rotation = Quaternion.Identity;
        var at = IsReset && gdm?.WalkStaticCoordinates is { } home && worldMap is not null ? worldMap.ToWorld(home) : Object.Position;
        // The clone stands on the ground where the avatar stands, not at the height of its trigger volume.
        at.Y = Object.Parent?.Position.Y ?? 0f;
        ClonePlayer.Position = at;
        ClonePlayer.LocalScale = Vector3.One;
        // The clone only keeps the player's real place: the one figure on the map is the one that walks.
        foreach (var o in ClonePlayer.SelfAndDescendants())
            if (o.GetComponent<MeshRenderer>() is { } look) look.Enabled = false;
    }

    /// <summary>The world was laid out round a new origin: the clone goes back to its place on the new layout.</summary>
    private void OnRecentred(WorldMapping mapping)
    {
        if (ClonePlayer is not { IsDestroyed: false } clone || GameDataManager.Of(Engine)?.WalkStaticCoordinates is not { } home || worldMap is null) return;
        var at = worldMap.ToWorld(home);
        at.Y = clone.Position.Y;
        clone.Position = at;
    }

    /// <summary>
    /// Stores the clone's place as map coordinates for a later StartMagicBoots(true). Call it
    /// before StopMagicBoots, since without a clone nothing is saved.
    /// </summary>
    public void SetPosition()
    {
        if (ClonePlayer is null || worldMap is null || GameDataManager.Of(Engine) is not { } gdm) return;
        gdm.WalkStaticCoordinates = worldMap.ToGeo(ClonePlayer.Position);
    }

    public void StopMagicBoots()
    {
        if (ClonePlayer is not null) Engine.Destroy(ClonePlayer);
        // Cleared at once so that GetPlayerPos falls back to the avatar and SetPosition does
        // nothing.
        ClonePlayer = null;
    }

    /// <summary>
    /// This component sits on the trigger volume, so the parent's position is preferred as the
    /// avatar's own.
    /// </summary>
    public Vector3 GetStartPos() => Object.Parent?.Position ?? Object.Position;

    public Vector3 GetPlayerPos() => ClonePlayer?.Position ?? GetStartPos();

    // ----- the reward box's video -------------------------------------------------------------------

    public void RewardAdsCall()
    {
        if (RewardedAds.ClaimPrimaryReward(Engine, RewardAdsCall)) uiMapController?.VideoRewardEnd();
    }

    public void OnVideoAdShowComplete(string placementId, VideoShowCompletion completionState)
    {
        if (VideoShowCallbacks.Complete(Engine, placementId, completionState)) uiMapController?.VideoRewardEnd();
    }

    public void OnVideoAdShowFailure(string placementId, VideoShowError error, string message) =>
        VideoShowCallbacks.Failure(Engine, placementId, error, message);

    public void OnVideoAdShowStart(string placementId) => VideoShowCallbacks.Start(placementId);

    public void OnVideoAdShowClick(string placementId) => VideoShowCallbacks.Click(placementId);

    protected override void OnDestroyed()
    {
        AdListeners.Release(this);
        if (_recentring is not null) _recentring.Recentred -= OnRecentred;
        _recentring = null;
    }
}
