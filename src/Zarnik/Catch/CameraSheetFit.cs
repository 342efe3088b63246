using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Catch;

/// <summary>
/// Keeps the camera sheet filling the view at its distance, whatever the window's shape: the picture is
/// scaled without stretching until it covers the view, and what sticks out falls outside the window.
/// </summary>
public sealed class CameraSheetFit : Component
{
    public Camera? View;
    public float Distance = 0.5f;

    protected override void OnAfterFrame()
    {
        if (View is null) return;
        float h = 2f * Distance * MathF.Tan(View.FieldOfView * 0.5f * MathF.PI / 180f);
        float w = h * View.Aspect;
        var texture = GetComponent<MeshRenderer>()?.Material?.Texture;
        float picture = texture is { Width: > 0, Height: > 0 } ? texture.Width / (float)texture.Height : w / h;
        // a little over the edges, so no seam of the world behind shows at the window's border
        var size = w / h > picture ? new Vector2(w, w / picture) : new Vector2(h * picture, h);
        Object.LocalScale = new Vector3(size.X * 1.01f, size.Y * 1.01f, 1f);
    }
}
