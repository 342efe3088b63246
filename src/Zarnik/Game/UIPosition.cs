using System.Numerics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Game;

/// <summary>
/// Places a UI container inside the device's safe area when the scene starts: a container of the UI
/// toolkit, or an anchored rectangle of the engine's UI (again every frame when asked, to follow turns
/// of the screen). Everything is worked in 32-bit floats, step by step, so the numbers match the layout
/// sheets to the last digit.
/// </summary>
public class UIPosition : Component
{
    public UIType CurrentUIType = UIType.ToolkitUI;
    /// <summary>Width, in UI units, of the reference portrait screen.</summary>
    public float UIWidth = 480f;
    /// <summary>Height, in UI units, of the reference landscape screen.</summary>
    public float UILandscapeHeight = 480f;
    public Vector3 Offset;
    public SceneObject? ContainerToolkit;
    public AnchoredRect? ContainerEngine;
    /// <summary>Lower a toolkit container by the banner's height.</summary>
    public bool IsBannerAdapt;
    /// <summary>Place the engine-UI container again every frame.</summary>
    public bool IsUpdate;
    /// <summary>The last position given to the engine-UI container.</summary>
    public Vector3 SetVec;

    protected override void OnCreated() => Engine.Screen.Resized += Place;

    protected override void OnDestroyed() => Engine.Screen.Resized -= Place;

    protected override void OnFirstFrame() => Place();

    /// <summary>
    /// The placement of the first frame. A desktop window can change its size (and its shape) while the
    /// scene runs, so a resize places the container again, even once the component has stopped.
    /// </summary>
    private void Place()
    {
        if (CurrentUIType == UIType.EngineUI) SetEngine();
        else SetToolkit();
    }

    protected override void OnFrame()
    {
        if (IsUpdate) SetEngine();
        else Enabled = false;
    }

    private void SetToolkit()
    {
        if (ContainerToolkit is null) return;
        float W = Engine.Screen.Width, H = Engine.Screen.Height;
        float a = CanvasHeight(W, H);
        float k = (H - PrefsKey.Of(Engine).SafeArea.Height) / H;
        float y = (a - (a * k + a * k)) * 0.5f + Offset.Y;
        if (IsBannerAdapt) y = y - PrefsKey.Of(Engine).BannerHeight;
        ContainerToolkit.LocalPosition = new Vector3(Offset.X, y, Offset.Z);
    }

    /// <summary>
    /// The screen's height in the units of a canvas <see cref="UIWidth"/> wide. The canvas keeps the whole
    /// 480 × 800 reference in view, so a screen wider than 3:5 is scaled by its height instead of its width;
    /// there the height is the reference's 800 (in <see cref="UIWidth"/>'s units), not what the width says.
    /// </summary>
    private float CanvasHeight(float W, float H)
    {
        float byWidth = H / (W / UIWidth);
        var screen = Engine.Screen;
        return screen.Width / 480f > screen.Height / 800f ? screen.UiHeight * (UIWidth / 480f) : byWidth;
    }

    private void SetEngine()
    {
        if (ContainerEngine is null) return;
        float W = Engine.Screen.Width, H = Engine.Screen.Height;
        var min = ContainerEngine.AnchorMin;
        var max = ContainerEngine.AnchorMax;
        var safe = PrefsKey.Of(Engine).SafeArea;
        float x, y;
        if (H >= W)
        {
            float a = H / (W / UIWidth);
            float k = (H - safe.Height) / H;
            if (min.X == 0f && max.X == 0f) x = Offset.X - UIWidth * 0.5f;
            else if (min.X == 0f && max.X == 1f) x = Offset.X;
            else if (min.X == 0.5f) x = Offset.X;
            else if (min.X == 1f) x = UIWidth * 0.5f + Offset.X;
            else x = 0f;
            if (min.Y == 0f && max.Y == 0f) y = Offset.Y - a * 0.5f;
            else y = (a - (a * k + a * k)) * 0.5f + Offset.Y;
        }
        else
        {
            float b = W / (H / UILandscapeHeight);
            float k = (W - safe.Width) / W;
            if (min.X == 0f) x = b * k + Offset.X - b * 0.5f;
            else if (min.X == 0.5f) x = b * k + Offset.X;
            else if (min.X == 1f) x = b * 0.5f + Offset.X - b * k;
            else x = 0f;
            if (min.Y == 0f && max.Y == 0f) y = Offset.Y - UILandscapeHeight * 0.5f;
            else if (min.Y == 0f && max.Y == 1f) y = Offset.Y;
            else if (min.Y == 0.5f) y = Offset.Y;
            else if (min.Y == 1f) y = UILandscapeHeight * 0.5f + Offset.Y;
            else y = 0f;
        }
        SetVec = new Vector3(x, y, Offset.Z);
        ContainerEngine.Object.LocalPosition = SetVec;
    }
}
