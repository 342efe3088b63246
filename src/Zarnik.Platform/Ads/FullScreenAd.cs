using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Ads;

/// <summary>What is on the screen of the ad overlay: nothing, an interstitial, the primary network's rewarded ad, or a video placement.</summary>
public enum AdShowing { None, Interstitial, RewardedAd, Video }

/// <summary>The timings of the ad formats.</summary>
public static class AdFormats
{
    /// <summary>An interstitial can be closed this many seconds after it appeared.</summary>
    public const float InterstitialCloseAfter = 3f;
    /// <summary>Every video plays this long.</summary>
    public const float VideoSeconds = 15f;
    /// <summary>A skippable video offers its skip button after this many seconds.</summary>
    public const float SkipAfter = 5f;
}

/// <summary>One full-screen ad on the overlay: built when its turn comes, ticked every frame until it finishes.</summary>
internal abstract class FullScreenAd
{
    public abstract AdShowing Kind { get; }
    /// <summary>Real seconds since it appeared.</summary>
    public float Elapsed { get; protected set; }
    public bool Finished { get; protected set; }
    /// <summary>The close or skip button, while the player may use it.</summary>
    public abstract Button? Control { get; }

    /// <summary>Called once it is on screen.</summary>
    public Action? Started { get; init; }

    /// <summary>Fills the full-screen root (a sprite the size of the screen) with the ad.</summary>
    public abstract void Build(Sprite root, Vector2 screen);

    public abstract void Tick(float dt, bool escape, Vector2 screen);

    /// <summary>Called after its widgets have gone: reports how it ended.</summary>
    public abstract void AfterClose();
}

/// <summary>Small pieces shared by the ads' layouts.</summary>
internal static class AdWidgets
{
    public static readonly Color Ink = Color.Hex(0x1B1F2A);

    /// <summary>The "Ad" mark every ad carries.</summary>
    public static Sprite Badge(SceneObject parent, float x, float y, float scale = 1f)
    {
        var badge = UiFactory.Panel(parent, "AdBadge", new PanelOptions { X = x, Y = y, Width = 44 * scale, Height = 26 * scale, Color = Color.Hex(0xFFD23F), Radius = 6 * scale });
        badge.TakesTaps = false;
        badge.Depth = 5;
        var l = UiFactory.Label(badge.Object, "Label", "Ad", new LabelOptions { Size = 18 * scale, Color = Ink, Width = 40 * scale });
        l.Bold = true;
        return badge;
    }

    public static Sprite Picture(SceneObject parent, string name, VectorPicture picture, float x, float y, float size)
    {
        var s = UiFactory.Panel(parent, name, new PanelOptions { X = x, Y = y, Width = size, Height = size, Radius = 0 });
        s.Shape = SpriteShape.None;
        s.Picture = picture;
        s.TakesTaps = false;
        return s;
    }

    public static Label Text(SceneObject parent, string name, string text, float x, float y, float size, Color color, float width, bool bold = false, bool wrap = false)
    {
        var l = UiFactory.Label(parent, name, text, new LabelOptions { X = x, Y = y, Size = size, Color = color, Width = width });
        l.Bold = bold;
        l.Wrap = wrap;
        if (wrap) l.Size = new Vector2(width, size * 2.6f);
        return l;
    }

    public static void SetCaption(Button button, string caption)
    {
        var label = button.Object.Find("Label")?.GetComponent<Label>();
        if (label is not null) label.Text = caption;
    }
}
