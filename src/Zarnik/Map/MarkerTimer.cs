using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Map;

/// <summary>
/// A supply marker's cooldown. After a spin the marker is spent for <see cref="CDTime"/> seconds; the start
/// of the cooldown is saved under the marker's place id, so leaving the map does not reset it. The
/// countdown ticks once a second only while the marker is in view; when it comes back into view the
/// time since the spin is taken off what was left.
/// </summary>
public sealed class MarkerTimer : Component
{
    public TouchRange? touchRange;
    public List<MeshRenderer> markerRenderer = new();
    public Material? activeTexture;
    public Material? inactiveTexture;
    public int CDTime = 30;
    public bool isAcive = true;
    public DateTime oldestDate = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public int currentTime;
    public string? placeid;

    /// <summary>Seconds since 1970 as the saved timers count them.</summary>
    public int NowSeconds => (int)(Engine.Services.Clock.UtcNow - oldestDate).TotalSeconds;

    // The marker can come into view in the frame it is made, before its first frame, so the countdown
    // has its full length from creation on.
    protected override void OnCreated() => currentTime = CDTime;

    public void initMarker(string place_id)
    {
        placeid = place_id;
        var gdm = GameDataManager.Of(Engine);
        int spun = gdm?.getInactiveTime(place_id) ?? 0;
        if (NowSeconds - spun < CDTime)
        {
            inactiveMarker();
            isAcive = false;
        }
        else
        {
            isAcive = true;
            // only a spent timer is ended: the map places dozens of markers, and each removal saves the game
            if (spun != 0) gdm!.RemoveTimer(placeid);
        }
    }

    public void clickMarkMakeInactive(string place_id)
    {
        inactiveMarker();
        isAcive = false;
        currentTime = CDTime;
        StartCountdown();
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null) return;
        // One cooldown per place: a timer left from an earlier spin (whose countdown ended out of view) goes
        // first, or it would be the one read back and the new spin's cooldown lost.
        if (gdm.getInactiveTime(place_id) != 0) gdm.RemoveTimer(place_id);
        gdm.insertTimer(place_id, NowSeconds);
    }

    public void timerCountDowns()
    {
        if (currentTime <= 0)
        {
            isAcive = true;
            activeMarker();
            if (placeid is not null) GameDataManager.Of(Engine)?.RemoveTimer(placeid);
            CancelCall(timerCountDowns);
            return;
        }
        currentTime--;
    }

    public void activeMarker() => Paint(activeTexture);

    public void inactiveMarker() => Paint(inactiveTexture);

    private void Paint(Material? material)
    {
        if (material is null) return;
        foreach (var r in markerRenderer)
            if (r is { IsDestroyed: false }) r.Material = material;
    }

    // One countdown at a time: starting it again replaces the running one rather than ticking twice.
    private void StartCountdown()
    {
        CancelCall(timerCountDowns);
        CallEvery(timerCountDowns, 1f, 1f);
    }

    protected override void OnVisible()
    {
        var tr = touchRange;
        if (tr?.animator is { } a) a.Enabled = true;
        if (tr is { markerType: MarkerType.VEZIZIV }) tr.markerParticel?.SetOn(true);
        if (isAcive) return;
        int elapsed = NowSeconds - (placeid is null ? 0 : GameDataManager.Of(Engine)?.getInactiveTime(placeid) ?? 0);
        if (elapsed < CDTime)
        {
            currentTime -= elapsed;
            StartCountdown();
        }
        else
        {
            activeMarker();
            isAcive = true;
        }
    }

    protected override void OnHidden()
    {
        CancelCall(timerCountDowns);
        var tr = touchRange;
        if (tr?.animator is { } a) a.Enabled = false;
        if (tr is { markerType: MarkerType.VEZIZIV }) tr.markerParticel?.SetOn(false);
    }
}
