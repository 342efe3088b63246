using System.Numerics;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Rendering;

public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world. Screen points are window pixels with the origin at the bottom left.
/// Cameras draw in order of <see cref="Depth"/>; each sees the layers of its culling mask.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize = 5f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public int CullingMask = -1;
    public float Depth;
    public CameraClear Clear = CameraClear.Sky;
    public Color Background = Color.Hex(0x3060A0);
    /// <summary>The part of the window it draws into, 0 … 1 from the bottom left.</summary>
    public float ViewportX, ViewportY, ViewportWidth = 1, ViewportHeight = 1;

    /// <summary>The enabled camera tagged "MainCamera" with the lowest depth, or null.</summary>
    public static Camera? Main(Hosting.Engine engine)
    {
        Camera? best = null;
        var all = engine.Lifecycle.Registry<Camera>();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is var c && c.IsLive && c.Object.Tag == "MainCamera" && (best is null || c.Depth < best.Depth))
                best = c;
        return best;
    }

    public float PixelWidth => Engine.Screen.Width * ViewportWidth;
    public float PixelHeight => Engine.Screen.Height * ViewportHeight;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;

    /// <summary>World to view: the camera at the origin looking along +Z, Y up (left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Object.Rotation) * Matrix4x4.CreateTranslation(Object.Position), out var view);
            return view;
        }
    }

    /// <summary>Screen point (pixels, bottom left origin) to a ray from the near plane into the world.</summary>
    public Ray RayFromScreen(Vector2 screen)
    {
        float nx = ((screen.X - ViewportX * Engine.Screen.Width) / PixelWidth) * 2f - 1f;
        float ny = ((screen.Y - ViewportY * Engine.Screen.Height) / PixelHeight) * 2f - 1f;
        var rot = Object.Rotation;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * Aspect;
            var local = new Vector3(nx * w, ny * h, NearClip);
            return new Ray(Object.Position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
        var dirLocal = Vector3.Normalize(new Vector3(nx * tanHalf * Aspect, ny * tanHalf, 1f));
        var dir = Vector3.Transform(dirLocal, rot);
        return new Ray(Object.Position + dir * (NearClip / dirLocal.Z), dir);
    }

    /// <summary>World point to screen pixels (bottom left origin); Z is the distance in front of the camera.</summary>
    public Vector3 ScreenPointOf(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float nx, ny;
        if (Orthographic)
        {
            nx = v.X / (OrthographicSize * Aspect);
            ny = v.Y / OrthographicSize;
        }
        else
        {
            float tanHalf = MathF.Tan(FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
            nx = v.X / (z * tanHalf * Aspect);
            ny = v.Y / (z * tanHalf);
        }
        return new Vector3(
            ViewportX * Engine.Screen.Width + (nx + 1f) * 0.5f * PixelWidth,
            ViewportY * Engine.Screen.Height + (ny + 1f) * 0.5f * PixelHeight,
            v.Z);
    }

    /// <summary>Viewport point (0 … 1 from the bottom left) to a ray.</summary>
    public Ray ViewportPointToRay(Vector2 viewport) =>
        RayFromScreen(new Vector2(viewport.X * Engine.Screen.Width, viewport.Y * Engine.Screen.Height));

    /// <summary>
    /// Whether a world-space box is at least partly inside the view. The box's eight corners go into view
    /// space; the box is out when all of them lie beyond one side of the view volume. Conservative near the
    /// volume's edges (a box across a corner may count as seen), which suits culling. Allocates nothing.
    /// </summary>
    public bool SeesBox(Bounds box) => Volume().Sees(box);

    /// <summary>The view volume as it stands now, for testing many boxes against it.</summary>
    public ViewVolume Volume() => new(ViewMatrix, Orthographic, FieldOfView, OrthographicSize, Aspect, NearClip, FarClip);
}

/// <summary>
/// A camera's view volume frozen for one round of tests: the view matrix and the slopes of its sides worked
/// out once. Equal volumes see the same boxes.
/// </summary>
public readonly record struct ViewVolume
{
    public readonly Matrix4x4 View;
    private readonly bool _orthographic;
    private readonly float _tanX, _tanY, _halfW, _halfH, _near, _far;
    // How far a point moves off a side per unit of its distance from the side's plane: a perspective side is
    // slanted, so its test value grows faster than the distance.
    private readonly float _slopeX, _slopeY;

    public ViewVolume(Matrix4x4 view, bool orthographic, float fieldOfView, float orthographicSize, float aspect, float near, float far)
    {
        View = view;
        _orthographic = orthographic;
        _tanY = orthographic ? 0f : MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        _tanX = _tanY * aspect;
        _halfH = orthographicSize;
        _halfW = orthographicSize * aspect;
        _near = near;
        _far = far;
        _slopeX = orthographic ? 1f : MathF.Sqrt(1f + _tanX * _tanX);
        _slopeY = orthographic ? 1f : MathF.Sqrt(1f + _tanY * _tanY);
    }

    /// <summary>
    /// Whether a world-space box is at least partly inside the volume. The box's eight corners go into view
    /// space; the box is out when all of them lie beyond one side of the view volume. Conservative near the
    /// volume's edges (a box across a corner may count as seen), which suits culling. A box whose enclosing
    /// ball lies clearly beyond one side has all its corners there, and is answered from its centre alone.
    /// </summary>
    public bool Sees(Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        if (BallOutside(Vector3.Transform((min + max) * 0.5f, View), (max - min).Length() * 0.5f)) return false;
        float tanX = _tanX, tanY = _tanY, w = _halfW, h = _halfH;
        bool ortho = _orthographic;
        // One bit per side of the view volume, cleared as soon as a corner is inside that side.
        const int AllSides = 0b111111;
        int outside = AllSides;
        for (int i = 0; i < 8 && outside != 0; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), View);
            float hx = ortho ? w : c.Z * tanX;
            float hy = ortho ? h : c.Z * tanY;
            int bits = 0;
            if (c.Z < _near) bits |= 1;
            if (c.Z > _far) bits |= 2;
            if (c.X < -hx) bits |= 4;
            if (c.X > hx) bits |= 8;
            if (c.Y < -hy) bits |= 16;
            if (c.Y > hy) bits |= 32;
            outside &= bits;
        }
        return outside == 0;
    }

    /// <summary>
    /// Whether a ball (centre in view space) lies beyond one side by more than rounding could blur: then every
    /// corner of the box it holds tests outside that side too, and the corner test would say the same.
    /// </summary>
    private bool BallOutside(Vector3 c, float r)
    {
        if (!float.IsFinite(r) || !float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z)) return false;
        float margin = 1e-3f * (r + MathF.Abs(c.X) + MathF.Abs(c.Y) + MathF.Abs(c.Z)) + 1e-4f;
        if (c.Z + r < _near - margin || c.Z - r > _far + margin) return true;
        float hx = _orthographic ? _halfW : c.Z * _tanX;
        float hy = _orthographic ? _halfH : c.Z * _tanY;
        float rx = r * _slopeX + margin, ry = r * _slopeY + margin;
        return c.X + rx < -hx || c.X - rx > hx || c.Y + ry < -hy || c.Y - ry > hy;
    }
}
