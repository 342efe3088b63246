using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.UI;

/// <summary>
/// A thumb stick drawn on the interface: a round base and a knob the pointer drags inside it. Its
/// <see cref="Direction"/> (each axis -1 … 1, at most 1 long) feeds the on-screen input device and the
/// "Horizontal" and "Vertical" axes. It works while it is enabled and the on-screen controls are on
/// (<see cref="Input.InputDevices.EnableOnScreenControls"/>); otherwise it is hidden and gives nothing.
/// Put it on an object under a canvas; its position is the stick's centre.
/// </summary>
public sealed class OnScreenStick : Component
{
    /// <summary>The base's radius in UI units: the knob's full travel.</summary>
    public float Radius = 90f;
    public float KnobRadius = 38f;
    /// <summary>Below this share of the travel the stick reads as centred.</summary>
    public float DeadZone = 0.1f;
    public Color BaseColor = new(1f, 1f, 1f, 0.22f);
    public Color KnobColor = new(1f, 1f, 1f, 0.65f);
    /// <summary>The drawn parts; made at creation when the scene set-up gives none.</summary>
    public Sprite? Base;
    public Sprite? Knob;

    /// <summary>Where the knob points now.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>Whether the pointer is dragging the knob.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>A stick under a UI parent at (x, y) in the parent's UI space.</summary>
    public static OnScreenStick Create(SceneObject parent, string name, float x, float y, float radius = 90f)
    {
        var o = UiFactory.Node(parent, name, x, y);
        var s = o.AddComponent<OnScreenStick>();
        s.Radius = radius;
        s.KnobRadius = radius * 0.42f;
        s.Build();
        return s;
    }

    protected internal override void OnCreated() => Build();

    private void Build()
    {
        if (Base is null)
        {
            Base = UiFactory.Node(Object, "Base").AddComponent<Sprite>();
            Base.Shape = SpriteShape.Circle;
        }
        if (Knob is null)
        {
            Knob = UiFactory.Node(Object, "Knob").AddComponent<Sprite>();
            Knob.Shape = SpriteShape.Circle;
            Knob.Depth = 1;
            Knob.TakesTaps = false;
        }
        Base.Size = new Vector2(Radius * 2, Radius * 2);
        Base.Color = BaseColor;
        Base.BorderColor = new Color(1f, 1f, 1f, 0.5f);
        Base.BorderWidth = 2f;
        Knob.Size = new Vector2(KnobRadius * 2, KnobRadius * 2);
        Knob.Color = KnobColor;
    }

    protected internal override void OnEnabled()
    {
        Input.Devices.Register(this);
        Refresh();
    }

    protected internal override void OnDisabled()
    {
        Release();
        Input.Devices.Unregister(this);
        Show(false);
    }

    private bool Live => IsLive && Input.Devices.OnScreenControlsEnabled;

    /// <summary>Shows or hides the stick after the on-screen controls were switched.</summary>
    internal void Refresh()
    {
        bool live = Live;
        if (!live) Release();
        Show(live);
    }

    private void Show(bool shown)
    {
        if (Base is not null && !Base.IsDestroyed) Base.Enabled = shown;
        if (Knob is not null && !Knob.IsDestroyed) Knob.Enabled = shown;
    }

    /// <summary>Follows the pointer for this frame; true when it was grabbed just now.</summary>
    internal bool Track(InputState input)
    {
        if (!Live)
        {
            Release();
            return false;
        }
        var ui = Engine.Ui;
        var centre = new Vector2(Object.Position.X, Object.Position.Y);
        float scale = MathF.Max(Object.WorldScale.X, 1e-6f);
        float travel = Radius * scale;
        var pointer = ui.ScreenToCanvas(input.PointerPosition);
        bool grabbed = false;
        if (input.PointerDown && Vector2.Distance(pointer, centre) <= travel)
        {
            IsHeld = true;
            grabbed = true;
        }
        if (!IsHeld) return false;
        if (!input.PointerHeld)
        {
            Release();
            return false;
        }
        var off = pointer - centre;
        float len = off.Length();
        if (len > travel) off *= travel / len;
        var dir = off / travel;
        Direction = dir.Length() < DeadZone ? Vector2.Zero : dir;
        if (Knob is not null) Knob.Object.LocalPosition = new Vector3(off / scale, 0);
        return grabbed;
    }

    private void Release()
    {
        IsHeld = false;
        Direction = Vector2.Zero;
        if (Knob is not null && !Knob.IsDestroyed) Knob.Object.LocalPosition = Vector3.Zero;
    }
}
