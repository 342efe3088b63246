/*
 * Holds the shared colours that street tiles paint into their meshes; fixed surfaces name a field,
 * while walls and roofs are picked by a hash of the building's position.
 */
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>The colours of the stylised map: soft greens, cream roads, blue water, pastel houses.</summary>
public static class MapPalette
{
    public static readonly Color Ground = Color.Hex(0xB6DD92);
    public static readonly Color Lot = Color.Hex(0xD3E8B8);
    public static readonly Color Park = Color.Hex(0x9AD27B);
    public static readonly Color Plaza = Color.Hex(0xEDE2C8);
    public static readonly Color Road = Color.Hex(0xF8EDCF);
    public static readonly Color Water = Color.Hex(0x76C4EA);
    public static readonly Color Stone = Color.Hex(0xD8D2C4);
    public static readonly Color Bronze = Color.Hex(0xB08D57);
    public static readonly Color Trunk = Color.Hex(0x9A7455);

    /// <summary>
    /// Picked by hash modulo the length, so adding, removing or reordering entries recolours
    /// buildings.
    /// </summary>
    public static readonly Color[] Walls =
    {
        Color.Hex(0xF6C6C1), Color.Hex(0xF9E3A8), Color.Hex(0xBFD9F2), Color.Hex(0xD8CAEE),
        Color.Hex(0xC8EBD9), Color.Hex(0xF5D3B3), Color.Hex(0xF1EEE6),
    };

    /// <summary>
    /// Picked by hash / 7 modulo the length: hash 38 gives wall 38 % 7 = 3 and roof 5 % 5 = 0.
    /// </summary>
    public static readonly Color[] Roofs =
    {
        Color.Hex(0xE08B7E), Color.Hex(0x90A8CB), Color.Hex(0xB6A2D8), Color.Hex(0xE6B472), Color.Hex(0x7FC2A2),
    };

    public static readonly Color[] Leaves = { Color.Hex(0x5FAE55), Color.Hex(0x78BF5C), Color.Hex(0x4E9D52), Color.Hex(0x8CC963) };
}
