namespace Zarnik.Ads;

/// <summary>A place on a 3 × 3 grid of the screen, numbered row by row from the upper left (0) to the lower right (8).</summary>
public enum BannerAnchor
{
    TopLeft = 0,
    Top = 1,
    TopRight = 2,
    Left = 3,
    Middle = 4,
    Right = 5,
    BottomLeft = 6,
    Bottom = 7,
    BottomRight = 8,
}
