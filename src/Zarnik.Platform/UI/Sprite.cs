using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.UI;

public enum SpriteShape { Rectangle, RoundedRectangle, Circle, None }

/// <summary>
/// A flat shape of the interface: a rectangle, a rounded rectangle or a circle, with an optional border,
/// a vertical gradient and a picture drawn from primitives inside it.
/// </summary>
public class Sprite : Widget
{
    public SpriteShape Shape = SpriteShape.RoundedRectangle;
    /// <summary>Corner radius in UI units for rounded rectangles.</summary>
    public float CornerRadius = 12f;
    /// <summary>When set, the colour at the bottom edge (the top edge takes <see cref="Widget.Color"/>).</summary>
    public Color? GradientBottom;
    public Color BorderColor = Color.Clear;
    public float BorderWidth;
    /// <summary>A picture laid over the shape, in the sprite's rectangle.</summary>
    public VectorPicture? Picture;
}

/// <summary>A bar or dial that shows part of itself: the loading bar, timers, health.</summary>
public class FilledImage : Sprite
{
    public enum FillMethod { Horizontal, Vertical, Radial }

    public FillMethod Method = FillMethod.Horizontal;
    private float _fillAmount = 1f;

    /// <summary>How much is shown, 0 … 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part behind the fill, alpha 0 for none.</summary>
    public Color Background = Color.Clear;
}

/// <summary>A picture from memory: the camera feed, a photo, a painted image.</summary>
public class TextureView : Widget
{
    public Texture? Texture;
    /// <summary>The part of the texture shown: x, y, width, height in 0 … 1 from the top left.</summary>
    public Vector4 UvRect = new(0, 0, 1, 1);
    /// <summary>Fit the picture inside the rectangle without stretching it.</summary>
    public bool PreserveAspect;
    /// <summary>Fill the rectangle, cutting off what does not fit, without stretching.</summary>
    public bool Cover;
    public float CornerRadius;
}
