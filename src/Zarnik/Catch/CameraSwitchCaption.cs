using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Catch;

/// <summary>
/// The camera switch says what the background is: the camera's picture, or the meadow when the switch is
/// off, and "No camera" while it is on but no camera was allowed or found.
/// </summary>
internal sealed class CameraSwitchCaption : Component
{
    public const string CameraText = "Camera", NoCameraText = "No camera", MeadowText = "Meadow";

    public ARCameraController? Camera;
    public SceneObject? OnFace;
    private Label? _text;

    protected override void OnFrame()
    {
        if (Camera is null || OnFace is null) return;
        _text ??= OnFace.Find("Text")?.GetComponent<Label>();
        if (_text is null) return;
        string wanted = Camera.CameraChosen && Camera.currentCam is null ? NoCameraText : CameraText;
        if (_text.Text != wanted) _text.Text = wanted;
    }
}
