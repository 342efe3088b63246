using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Game;

/// <summary>A short message that shows for a moment and fades, so a tap that cannot do anything yet still answers.</summary>
public sealed class Toast : Component
{
    public Label? Text;
    private Widget? _widget;

    public void Show(string message, float seconds = 2.2f)
    {
        _widget ??= GetComponent<Widget>();
        if (Text is not null) Text.Text = message;
        Object.SetOn(true);
        if (_widget is null) return;
        _widget.Alpha = 1f;
        CancelCall(Fade);
        CallAfter(Fade, seconds);
    }

    private void Fade()
    {
        if (_widget is null) return;
        Engine.Tweens.Alpha(_widget, 0f, 0.4f).OnComplete(() => Object.SetOn(false));
    }

    /// <summary>A toast strip near the bottom of a canvas, hidden until shown.</summary>
    public static Toast Create(SceneObject canvas, float y = -230)
    {
        var strip = UiFactory.Panel(canvas, "Toast", new PanelOptions { Y = y, Width = 420, Height = 54, Color = Zarnik.Art.Palette.Ink.WithAlpha(0.88f), Radius = 27, TakesPointer = false });
        strip.Depth = 50;
        var label = UiFactory.Label(strip.Object, "Text", "", new LabelOptions { Size = 19, Color = Platform.Rendering.Color.White });
        var toast = strip.Object.AddComponent<Toast>();
        toast.Text = label;
        strip.Object.SetOn(false);
        return toast;
    }
}
