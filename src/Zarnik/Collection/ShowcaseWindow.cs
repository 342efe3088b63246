using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Collection;

/// <summary>
/// Keeps a camera's picture inside a widget's rectangle, so a 3D model shows through a window in a panel
/// and slides with it. The camera is off while the window is out of sight.
/// </summary>
public sealed class ShowcaseWindow : Component
{
    public Camera? Camera;
    /// <summary>The rectangle the picture fills; it draws nothing itself.</summary>
    public Widget? Window;

    protected override void OnAfterFrame() => Place();

    public void Place()
    {
        if (Camera is null || Window is null) return;
        float w = Engine.Screen.UiWidth, h = Engine.Screen.UiHeight;
        var r = Window.CanvasRect;
        float x0 = Math.Clamp((r.X + w / 2) / w, 0f, 1f), x1 = Math.Clamp((r.XMax + w / 2) / w, 0f, 1f);
        float y0 = Math.Clamp((r.Y + h / 2) / h, 0f, 1f), y1 = Math.Clamp((r.YMax + h / 2) / h, 0f, 1f);
        bool seen = Window.IsLive && x1 - x0 > 0.01f && y1 - y0 > 0.01f;
        Camera.Enabled = seen;
        if (!seen) return;
        Camera.ViewportX = x0;
        Camera.ViewportY = y0;
        Camera.ViewportWidth = x1 - x0;
        Camera.ViewportHeight = y1 - y0;
    }
}
