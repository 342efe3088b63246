using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Home;

/// <summary>
/// The home camera. After every frame it glides toward its framing (a target, a look-at point and a
/// camera position), stays in front of obstacles and turns to the look-at point. The overview framing
/// belongs to the rig; a tapped nest hands over its own and the camera flies there.
/// </summary>
public sealed class CameraScript : Component
{
    /// <summary>The rig whose panning is switched off while a nest is in focus.</summary>
    public CameraMoveController? control;
    /// <summary>The camera whose near clip plane follows the obstacle test.</summary>
    public Camera? cameraObject;
    public CameraSettingsFollow follow = new();
    /// <summary>The overview framing: the rig node and two of its children.</summary>
    public SceneObject? cameraTarget, cameraLookAt, cameraPosition;
    public STATES currentState = STATES.Follow;
    /// <summary>A fixed step for the smoothing factor and the shake decay, on purpose not the frame time.</summary>
    public float deltaTime = 0.01f;
    public float myDelta = 0f;
    public bool shake = false;
    /// <summary>Shake strength in degrees; dies away while shaking.</summary>
    public float shakeIntensity = 0f;
    /// <summary>Smoothing multiplier: brisk over the meadow, slower and smoother on the way to a nest.</summary>
    public float oddAvg = 0.8f;

    private const float OverviewSmoothing = 0.8f;
    private const float NestSmoothing = 0.35f;
    /// <summary>How far in front of an obstacle the camera stops.</summary>
    private const float ObstacleGap = 0.25f;
    private const float OpenNearClip = 0.3f;
    /// <summary>A near plane at zero would collapse the depth range; never go below this.</summary>
    private const float SmallestNearClip = 0.01f;
    private const float ShakeDecay = 13.33f;

    // ----- framing switches -----------------------------------------------------------------------

    /// <summary>Back to the overview: the rig's framing, brisk smoothing, panning allowed again.</summary>
    public void ResetFollow()
    {
        CommonData.Of(Engine).IsFollowState = false;
        oddAvg = OverviewSmoothing;
        if (control is not null) control.enableTouchPan = true;
        Frame(cameraTarget, cameraLookAt, cameraPosition);
    }

    /// <summary>Frames a nest. The camera is not moved here; it travels there over the next frames.</summary>
    public void InitFollowChange(SceneObject? cameraTarget, SceneObject? cameraLookAt, SceneObject? cameraPosition)
    {
        oddAvg = NestSmoothing;
        if (control is not null) control.enableTouchPan = false;
        Frame(cameraTarget, cameraLookAt, cameraPosition);
    }

    private void Frame(SceneObject? t, SceneObject? l, SceneObject? p)
    {
        follow.cameraTarget = t;
        follow.cameraLookAt = l;
        follow.cameraPosition = p;
        follow.target = t;
        follow.lookAt = l;
        follow.position = p;
        currentState = STATES.Follow;
    }

    // ----- the frame ------------------------------------------------------------------------------

    protected override void OnAfterFrame()
    {
        switch (currentState)
        {
            case STATES.Follow: UpdateFollow(); break;
            case STATES.Mimic: UpdateMimic(); break;
            case STATES.Free: UpdateFree(); break;
        }
    }

    public void UpdateFollow()
    {
        var f = follow;
        if (f.cameraTarget is null || f.cameraLookAt is null || f.cameraPosition is null) return;
        var self = Object;

        // Where the framing hangs.
        if (f.target is not null)
        {
            if (f.parentToTarget && self.Parent != f.target)
            {
                if (!IsSelfOrAncestor(f.cameraTarget, f.target)) f.cameraTarget.SetParent(f.target, keepWorldPosition: true);
                // Only an anchor that now hangs under the followed object takes the offset as its local place;
                // a target that is its own anchor stays where it is.
                if (f.cameraTarget.Parent == f.target)
                {
                    f.cameraTarget.LocalPosition = f.targetOffset;
                    f.cameraTarget.LocalRotation = Quaternion.Identity;
                }
            }
            else
            {
                if (f.cameraTarget.Parent is not null) f.cameraTarget.SetParent(null, keepWorldPosition: true);
                var anchor = f.cameraTarget;
                anchor.Position = f.target.Position
                    + anchor.Right * f.targetOffset.X + anchor.Up * f.targetOffset.Y + anchor.Forward * f.targetOffset.Z;
            }
        }

        f.cameraLookAt.LocalPosition = f.lookAtOffset;
        f.cameraPosition.LocalPosition = f.positionOffset;

        var look = f.cameraLookAt.Position;
        var wanted = f.cameraPosition.Position;
        var along = wanted - look;
        float dist = along.Length();

        // Keep the camera in front of whatever stands between the look-at point and the camera.
        if (f.rayCasting && dist > 1e-6f)
        {
            var dir = along / dist;
            f.ray = new Ray(look, dir);
            if (Engine.Physics.Raycast(f.ray, dist, f.rayCastLayers, out f.rayCastHit))
            {
                float h = f.rayCastHit.Distance;
                // The look-at point slides back along the same line, so the view keeps its direction.
                f.cameraLookAt.Position = look - dir * (dist - h);
                wanted = f.rayCastHit.Point - dir * ObstacleGap;
                SetNearClip(MathF.Max(MathF.Min(ObstacleGap, h / dist), SmallestNearClip));
            }
            else
            {
                SetNearClip(OpenNearClip);
            }
        }

        if (f.lerp)
        {
            float k = (deltaTime + Time.SmoothDeltaTime + myDelta) * oddAvg;
            var from = self.Position;
            wanted = new Vector3(
                MathUtil.Lerp(from.X, wanted.X, k * f.lerpMultiplier.X),
                MathUtil.Lerp(from.Y, wanted.Y, k * f.lerpMultiplier.Y),
                MathUtil.Lerp(from.Z, wanted.Z, k * f.lerpMultiplier.Z));
        }

        if (shake)
        {
            var v = RandomUnitVector(Engine.Services.Random);
            float s = shakeIntensity;
            shakeIntensity = MathF.Max(0f, s - ShakeDecay * deltaTime);
            f.cameraTarget.LocalRotation = f.cameraTarget.LocalRotation * MathUtil.FromEuler(v * s);
        }

        self.Position = wanted;

        Vector3 up;
        if (!f.useTargetUp) up = Axes.Up;
        else if (f.lerp)
        {
            f.previousUp += (f.cameraTarget.Up - f.previousUp) * Math.Clamp(f.targetUpLerp, 0f, 1f);
            up = f.previousUp;
        }
        else up = f.cameraTarget.Up;

        self.LookAt(f.cameraLookAt.Position, up);
    }

    private void SetNearClip(float near)
    {
        if (cameraObject is not null) cameraObject.NearClip = near;
    }

    private static bool IsSelfOrAncestor(SceneObject candidate, SceneObject of)
    {
        for (var o = of; o is not null; o = o.Parent)
            if (o == candidate) return true;
        return false;
    }

    private static Vector3 RandomUnitVector(IRandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float a = rnd.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    // ----- the other states keep no behaviour -----------------------------------------------------

    public void InitializeMimic() { }
    public void InitializeFree() { }
    public void UpdateMimic() { }
    public void UpdateFree() { }
    public void ResetMimic() { }
    public void ResetFree() { }
}
