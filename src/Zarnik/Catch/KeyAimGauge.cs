using System.Numerics;
using Zarnik.Art;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Catch;

/// <summary>
/// While a throw key is held: how far the throw reaches (the bar fills as the swipe it draws grows) and
/// where it leans (the marker slides left or right), so a throw by keys is aimed as one by a finger is seen.
/// </summary>
public sealed class KeyAimGauge : Component
{
    public DropVezizivBall? Ball;
    public SceneObject? Root;
    public FilledImage? Reach;
    public Sprite? Lean;

    public const float Width = 172f;

    /// <summary>Builds the gauge, hidden, near the bottom of the canvas.</summary>
    public static KeyAimGauge Build(SceneObject canvas, DropVezizivBall ball)
    {
        var root = UiFactory.Panel(canvas, "KeyAim", new PanelOptions { Anchor = Anchor.Bottom, Y = 52, Width = Width + 24, Height = 58, Color = Palette.Ink, Radius = 18, TakesPointer = false, Depth = 100 });
        var label = UiFactory.Label(root.Object, "Hint", "Let go to throw", new LabelOptions { Y = 12, Size = 15, Color = Color.White, Width = Width });
        var track = UiFactory.Panel(root.Object, "Track", new PanelOptions { Y = -12, Width = Width, Height = 12, Color = Color.White.WithAlpha(0.25f), Radius = 6, TakesPointer = false });
        var fill = UiFactory.Node(track.Object, "Reach").AddComponent<FilledImage>();
        fill.Size = new Vector2(Width, 12);
        fill.Color = Palette.Sun;
        fill.CornerRadius = 6;
        fill.Method = FilledImage.FillMethod.Horizontal;
        fill.TakesTaps = false;
        var lean = UiFactory.Panel(track.Object, "Lean", new PanelOptions { Width = 8, Height = 22, Radius = 4, TakesPointer = false });
        label.TakesTaps = false;
        var gauge = canvas.AddComponent<KeyAimGauge>();
        gauge.Ball = ball;
        gauge.Root = root.Object;
        gauge.Reach = fill;
        gauge.Lean = lean;
        root.Object.SetOn(false);
        return gauge;
    }

    protected override void OnAfterFrame()
    {
        if (Ball is null || Root is null) return;
        bool aiming = Ball.KeyAiming;
        if (Root.IsOn != aiming) Root.SetOn(aiming);
        if (!aiming) return;
        var aim = Ball.KeyAim;
        if (Reach is not null) Reach.FillAmount = aim.Y / DropVezizivBall.KeySwipeMost;
        if (Lean is not null) Lean.Object.LocalPosition = new Vector3(aim.X / DropVezizivBall.KeySideMost * Width / 2, 0, 0);
    }
}
