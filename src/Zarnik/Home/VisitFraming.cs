using System.Numerics;
using Zarnik.Platform;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>
/// Sizes and places a nest's camera framing around its dragon, so that a hatchling and a full-grown dragon
/// both stand whole in the view above the pet panel. The framing's look-at and camera offsets are shared
/// with the overview and grow with the framing's scale; only the framing's place and scale change here.
/// </summary>
public static class VisitFraming
{
    /// <summary>Where the dragon's middle sits on the screen: this share of the half-height above the centre, clear of the panel below.</summary>
    public const float CentreUp = 0.25f;
    /// <summary>The share of the view's height and width the dragon may fill.</summary>
    public const float FillHeight = 0.52f, FillWidth = 0.86f;

    /// <summary>
    /// Puts <paramref name="target"/> (turned to look the way the camera should) so that a box of
    /// <paramref name="size"/> (width across the view, height, depth) centred at <paramref name="centre"/> fills
    /// the view as above, for a camera of that field of view and aspect following <paramref name="follow"/>.
    /// </summary>
    public static void Fit(SceneObject target, Vector3 centre, Vector3 size, CameraSettingsFollow follow, float fieldOfView, float aspect)
    {
        var po = follow.positionOffset;
        var lo = follow.lookAtOffset;
        var view = lo - po;
        float pitch = MathF.Atan2(-view.Y, MathF.Max(1e-4f, MathF.Sqrt(view.X * view.X + view.Z * view.Z)));
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        // The dragon's middle is seen this far below the horizon, so it lands CentreUp above the view's centre.
        float slope = MathF.Max(0.05f, MathF.Tan(pitch - MathF.Atan(CentreUp * tanHalf)));
        // The look-at point is kept level with the dragon's middle (never under the ground, where the
        // obstacle test would catch it), so the camera stands this far above and behind that middle.
        float rise = po.Y - lo.Y;
        float back = rise / slope;
        float distance = MathF.Sqrt(rise * rise + back * back);
        // Far enough that the box's near face, half its depth closer than its middle, still fits.
        float tall = size.Y / (FillHeight * 2f * tanHalf);
        float wide = size.X / (FillWidth * MathF.Max(0.2f, aspect) * 2f * tanHalf);
        float scale = (MathF.Max(tall, wide) + size.Z * 0.5f) / distance;
        scale = MathF.Max(scale, 0.01f);
        target.LocalScale = new Vector3(scale);
        var forward = target.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        target.Position = centre - Axes.Up * (lo.Y * scale) - forward * ((back + po.Z) * scale);
    }

    /// <summary>
    /// The box of a dragon's parts in its own axes and at scale one (the shadow left out): what the framing
    /// is fitted to, at whatever size the dragon grows to.
    /// </summary>
    public static Bounds UnitBox(SceneObject dragon)
    {
        Matrix4x4.Invert(dragon.WorldMatrix, out var toLocal);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in dragon.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || r.Object.Name == "Shadow") continue;
            var b = r.Mesh.Bounds;
            var m = r.Object.WorldMatrix * toLocal;
            for (int i = 0; i < 8; i++)
            {
                var c = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
                min = Vector3.Min(min, c);
                max = Vector3.Max(max, c);
            }
        }
        if (min.X > max.X) return new Bounds(Vector3.Zero, Vector3.One);
        return new Bounds(min, max);
    }
}
