/*
 * Holds the named colours as fields made once, when the type is initialised, and not reassigned
 * afterwards. They are not constants because each comes from a call to Color.Hex. The emblem in
 * Pictures and the meadow mesh in StageArt read them directly, so changing a value here recolours
 * those the next time they are built.
 */
using Zarnik.Platform.Rendering;

namespace Zarnik.Art;

/// <summary>The game's colours, so every screen speaks the same visual language.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex(0x1B1F2A);
    public static readonly Color InkSoft = Color.Hex(0x5A6070);
    public static readonly Color Paper = Color.Hex(0xFDFBF5);
    public static readonly Color Night = Color.Hex(0x14213D);
    public static readonly Color Dusk = Color.Hex(0x3A2E5C);
    public static readonly Color Sky = Color.Hex(0x7EC8F0);
    public static readonly Color Leaf = Color.Hex(0x5BBF6A);
    public static readonly Color Grass = Color.Hex(0x7CC96B);
    public static readonly Color Sun = Color.Hex(0xFFC93C);
    public static readonly Color Ember = Color.Hex(0xF26B38);
    public static readonly Color Water = Color.Hex(0x3FA7D6);
    public static readonly Color Soil = Color.Hex(0xA0704C);
    public static readonly Color Gold = Color.Hex(0xF2C14E);
    public static readonly Color Primary = Color.Hex(0x2E9B5F);
    public static readonly Color Accent = Color.Hex(0xF2994A);
    public static readonly Color Muted = Color.Hex(0xB8BEC9);
}
