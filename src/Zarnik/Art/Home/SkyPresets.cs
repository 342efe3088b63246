using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Home;

/// <summary>
/// The home scene's five skies, from night (0) to midday (4), with the overlay tint and the fog colour
/// of each. Every call hands out fresh arrays, so a scene may change its own copy freely.
/// </summary>
public static class SkyPresets
{
    public const int Count = 5;

    public static SkySetting[] SkyMaterials => new[]
    {
        // 0: night under a deep indigo sky, lit by a cool moon.
        new SkySetting("Night", Color.Hex(0x0B1433), Color.Hex(0x2B3A6B), Color.Hex(0x1C2A2A),
            new Color(0.20f, 0.24f, 0.36f), Color.Hex(0xA9BCFF), 0.35f),
        // 1: before dawn and late in the evening: violet above, mauve along the hills.
        new SkySetting("Twilight", Color.Hex(0x262A66), Color.Hex(0x9A76A8), Color.Hex(0x394838),
            new Color(0.32f, 0.31f, 0.44f), Color.Hex(0xD2B4FF), 0.55f),
        // 2: dawn and dusk: a blue zenith melting into peach, a low golden sun.
        new SkySetting("Golden hour", Color.Hex(0x4474BC), Color.Hex(0xFFB382), Color.Hex(0x5E7A48),
            new Color(0.50f, 0.44f, 0.42f), Color.Hex(0xFFB574), 0.85f),
        // 3: morning and afternoon: clear blue, a soft pale horizon.
        new SkySetting("Day", Color.Hex(0x3F8FDF), Color.Hex(0xBFE4FA), Color.Hex(0x6B8E4E),
            new Color(0.46f, 0.48f, 0.51f), Color.Hex(0xFFF1D8), 1.0f),
        // 4: midday: the deepest blue overhead and a bright white sun.
        new SkySetting("Midday", Color.Hex(0x2D7FE2), Color.Hex(0xD2EEFF), Color.Hex(0x72984F),
            new Color(0.52f, 0.54f, 0.56f), Color.Hex(0xFFFBF2), 1.1f),
    };

    /// <summary>The dark wash over the 3D view: heaviest at night, gone by day.</summary>
    public static Color[] BlackColors => new[]
    {
        Color.Hex(0x070C26, 0.38f),
        Color.Hex(0x181243, 0.22f),
        Color.Hex(0x3A1C2C, 0.08f),
        Color.Clear,
        Color.Clear,
    };

    public static Color[] FogColors => new[]
    {
        Color.Hex(0x1B2647),
        Color.Hex(0x6F5F8C),
        Color.Hex(0xF0B590),
        Color.Hex(0xC4E3F6),
        Color.Hex(0xD2EEFF),
    };
}
