using System.Numerics;
using Zarnik.Platform;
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
    /// <summary>
    /// Where the dragon may reach on the screen, from the view's centre: −1 is the bottom edge, 1 the top.
    /// A little inside what is free, for the greeting's hop and the idle's sway.
    /// </summary>
    public const float Lowest = -0.37f, Highest = 0.77f;
    /// <summary>How far to either side the dragon may reach, from the view's centre.</summary>
    public const float Widest = 0.84f;

    /// <summary>
    /// The corners of the boxes of a dragon's parts, in its own axes and at scale one (the shadow left out):
    /// what the framing is fitted to, at whatever size the dragon grows to.
    /// </summary>
    public static Vector3[] UnitCorners(SceneObject dragon)
    {
        Matrix4x4.Invert(dragon.WorldMatrix, out var toLocal);
        var points = new List<Vector3>();
        foreach (var r in dragon.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is null || r.Object.Name == "Shadow") continue;
            var b = r.Mesh.Bounds;
            var m = r.Object.WorldMatrix * toLocal;
            for (int i = 0; i < 8; i++)
                points.Add(Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m));
        }
        return points.ToArray();
    }

    /// <summary>
    /// Puts <paramref name="target"/> (turned the way the camera should look) so that the dragon at
    /// <paramref name="dragon"/>'s place and turn, at <paramref name="scale"/>, stands inside the limits
    /// above, as seen by a camera of that field of view and aspect following <paramref name="follow"/>.
    /// </summary>
    public static void Fit(SceneObject target, SceneObject dragon, IReadOnlyList<Vector3> unitCorners, float scale,
        CameraSettingsFollow follow, float fieldOfView, float aspect)
    {
        if (unitCorners.Count == 0) return;
        var world = new Vector3[unitCorners.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < world.Length; i++)
        {
            world[i] = dragon.Position + Vector3.Transform(unitCorners[i] * scale, dragon.Rotation);
            min = Vector3.Min(min, world[i]);
            max = Vector3.Max(max, world[i]);
        }
        var centre = (min + max) * 0.5f;
        var forward = target.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        aspect = MathF.Max(0.2f, aspect);

        var po = follow.positionOffset;
        var lo = follow.lookAtOffset;
        var view = lo - po;
        float pitch = MathF.Atan2(-view.Y, MathF.Max(1e-4f, MathF.Sqrt(view.X * view.X + view.Z * view.Z)));
        // The look-at point is kept level with the dragon's middle (never under the ground, where the
        // obstacle test would catch it); the camera stands above and behind it, where the middle is seen at
        // the height aimed for on the screen.
        float rise = po.Y - lo.Y;
        float aim = (Lowest + Highest) * 0.5f;
        float back = 0f;

        Vector3 Anchor(float s) => centre - Axes.Up * (lo.Y * s) - forward * ((back + po.Z) * s);

        // How high and low the dragon reaches on the screen with a framing of that scale; null when a part is behind the camera.
        (float Low, float High, float Side)? Reach(float s)
        {
            var anchor = Anchor(s);
            var eye = anchor + Axes.Up * (po.Y * s) + forward * (po.Z * s);
            var look = anchor + Axes.Up * (lo.Y * s) + forward * (lo.Z * s);
            var f = Vector3.Normalize(look - eye);
            var r = Vector3.Normalize(Vector3.Cross(Axes.Up, f));
            var u = Vector3.Cross(f, r);
            float low = float.MaxValue, high = float.MinValue, side = 0f;
            foreach (var p in world)
            {
                var v = p - eye;
                float z = Vector3.Dot(v, f);
                if (z <= 0.05f) return null;
                float y = Vector3.Dot(v, u) / (z * tanHalf);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
                side = MathF.Max(side, MathF.Abs(Vector3.Dot(v, r) / (z * tanHalf * aspect)));
            }
            return (low, high, side);
        }

        bool Fits(float s) => Reach(s) is { } k && k.Low >= Lowest && k.High <= Highest && k.Side <= Widest;

        float framing = 1f;
        // A dragon's feet come nearer the camera than its head, so its middle is not the middle of what is
        // seen: aim again at where the last fit left the dragon, a few times over.
        for (int round = 0; round < 4; round++)
        {
            float slope = MathF.Max(0.05f, MathF.Tan(pitch - MathF.Atan(aim * tanHalf)));
            back = rise / slope;
            // The smallest framing that holds the whole dragon: nearer is bigger on the screen.
            float near = 0.05f, far = 0.05f;
            while (!Fits(far) && far < 1e4f) far *= 2f;
            for (int i = 0; i < 30; i++)
            {
                float mid = (near + far) * 0.5f;
                if (Fits(mid)) far = mid; else near = mid;
            }
            framing = far;
            if (Reach(framing) is not { } k) break;
            aim -= (k.Low + k.High) * 0.5f - (Lowest + Highest) * 0.5f;
        }
        target.LocalScale = new Vector3(framing);
        target.Position = Anchor(framing);
    }
}
