namespace Zarnik.Platform.Device;

/// <summary>A rectangle in pixels or UI units: x, y from the bottom left, width, height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float px, float py) => px >= X && py >= Y && px <= X + Width && py <= Y + Height;
}

/// <summary>The window the game draws into: its size, its density and the part of it safe to use.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 480;
    public int Height { get; private set; } = 800;
    /// <summary>Dots per inch of the monitor.</summary>
    public float Dpi { get; private set; } = 96f;
    /// <summary>The area free of notches and bars; on a desktop the whole window.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 480, 800);
    public bool FullScreen { get; set; }

    /// <summary>Full screen as the game asked for it (the options), until the host takes the request.</summary>
    public bool? FullScreenRequest { get; private set; }

    public void RequestFullScreen(bool on) => FullScreenRequest = on;

    /// <summary>The host takes the request once.</summary>
    public bool? TakeFullScreenRequest()
    {
        var r = FullScreenRequest;
        FullScreenRequest = null;
        return r;
    }

    /// <summary>
    /// How much larger than its size in UI units a new window opens on a monitor: the desktop's own scale
    /// where it sets one (1.25 and up), else the monitor's density over 96 dots an inch from 144 up, in
    /// quarter steps; 1 on an ordinary monitor, never above 4.
    /// </summary>
    public static float WindowScaleFor(float desktopScale, float dpi)
    {
        if (float.IsFinite(desktopScale) && desktopScale >= 1.25f) return MathF.Min(desktopScale, 4f);
        if (!float.IsFinite(dpi) || dpi < 144f) return 1f;
        return MathF.Min(MathF.Round(dpi / 96f * 4f) / 4f, 4f);
    }

    /// <summary>The smallest and largest interface size the player may choose.</summary>
    public const float MinInterfaceSize = 0.8f, MaxInterfaceSize = 1.2f;

    private float _interfaceSize = 1f;

    /// <summary>
    /// The player's interface size: text and buttons this much larger (or smaller) than the window's shape
    /// alone makes them. The canvas gets as much narrower (or wider) as the interface grows.
    /// </summary>
    public float InterfaceSize
    {
        get => _interfaceSize;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, MinInterfaceSize, MaxInterfaceSize);
            if (v == _interfaceSize) return;
            _interfaceSize = v;
            Resized?.Invoke();
        }
    }

    public event Action? Resized;

    public void Set(int width, int height, float dpi, Rect? safeArea = null)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        bool changed = width != Width || height != Height;
        Width = width;
        Height = height;
        Dpi = dpi > 0 ? dpi : 96f;
        SafeArea = safeArea ?? new Rect(0, 0, width, height);
        if (changed) Resized?.Invoke();
    }

    /// <summary>
    /// Pixels per UI unit. The UI is laid out for a portrait screen 480 units wide; a window of that shape or
    /// taller is exactly 480 wide, and a wider one (landscape) keeps 800 units of height and gains width, so a
    /// layout made for a phone never spills off a short window.
    /// </summary>
    public float UiScale => MathF.Min(Width / 480f, Height / 800f) * _interfaceSize;
    public float UiWidth => Width / UiScale;
    public float UiHeight => Height / UiScale;
}
