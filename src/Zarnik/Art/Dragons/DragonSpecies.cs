using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Dragons;

/// <summary>The five elements the dragons belong to, in species order.</summary>
public enum DragonElement { Gold = 0, Wood = 1, Water = 2, Fire = 3, Soil = 4 }

/// <summary>The two forms of a dragon: young up to level 5, grown from level 6.</summary>
public enum DragonForm { Young, Grown }

/// <summary>How one species looks: its name, element and colours.</summary>
public sealed record DragonSpecies(
    int Id,
    string Name,
    DragonElement Element,
    Color Skin,
    Color SkinDark,
    Color Belly,
    Color Membrane,
    Color MembraneDark,
    Color Horn,
    Color Accent,
    Color AccentGlow,
    Color Iris)
{
    /// <summary>The template path of a species' dragon under a folder: "Folder/Dragon1" for the first.</summary>
    public static string TemplatePath(string folder, int speciesId) => folder + "Dragon" + (speciesId + 1);

    /// <summary>The template paths of every species under a folder, by species id.</summary>
    public static string[] TemplatePaths(string folder)
    {
        var paths = new string[All.Length];
        for (int i = 0; i < paths.Length; i++) paths[i] = TemplatePath(folder, i);
        return paths;
    }

    /// <summary>Aurix, Thornwyn, Marevel, Pyrrak and Gravlo, by species id 0 … 4.</summary>
    public static readonly DragonSpecies[] All =
    {
        new(0, "Aurix", DragonElement.Gold,
            Skin: Color.Hex(0xF6BE3A), SkinDark: Color.Hex(0xD9962A), Belly: Color.Hex(0xFFF1C4),
            Membrane: Color.Hex(0xF58F2A), MembraneDark: Color.Hex(0xE0761E),
            Horn: Color.Hex(0xFFF5B0), Accent: Color.Hex(0xE8344E), AccentGlow: Color.Hex(0xFF5A78), Iris: Color.Hex(0x2F74D0)),
        new(1, "Thornwyn", DragonElement.Wood,
            Skin: Color.Hex(0x5CBF55), SkinDark: Color.Hex(0x3E9A45), Belly: Color.Hex(0xDDF3A6),
            Membrane: Color.Hex(0x7ED36A), MembraneDark: Color.Hex(0x4FA64E),
            Horn: Color.Hex(0x8B5A36), Accent: Color.Hex(0xFF8FB8), AccentGlow: Color.Hex(0xFFD7E6), Iris: Color.Hex(0xE89A2C)),
        new(2, "Marevel", DragonElement.Water,
            Skin: Color.Hex(0x3AA3E8), SkinDark: Color.Hex(0x2A7CC4), Belly: Color.Hex(0xCBF6F8),
            Membrane: Color.Hex(0x6FE3E6), MembraneDark: Color.Hex(0x3FC2D0),
            Horn: Color.Hex(0xE9FBFF), Accent: Color.Hex(0x9BF0FF), AccentGlow: Color.Hex(0xC8FAFF), Iris: Color.Hex(0xF3C83A)),
        new(3, "Pyrrak", DragonElement.Fire,
            Skin: Color.Hex(0xE8442E), SkinDark: Color.Hex(0xB92E22), Belly: Color.Hex(0xFFC94D),
            Membrane: Color.Hex(0x9C2320), MembraneDark: Color.Hex(0x7A1A1A),
            Horn: Color.Hex(0x2E2626), Accent: Color.Hex(0xFF9A1F), AccentGlow: Color.Hex(0xFFE14A), Iris: Color.Hex(0xFFD23F)),
        new(4, "Gravlo", DragonElement.Soil,
            Skin: Color.Hex(0xB07A4C), SkinDark: Color.Hex(0x8A5C38), Belly: Color.Hex(0xEBCB98),
            Membrane: Color.Hex(0x8E6240), MembraneDark: Color.Hex(0x6F4A30),
            Horn: Color.Hex(0x9A948C), Accent: Color.Hex(0x6FAE4A), AccentGlow: Color.Hex(0xB7B1A6), Iris: Color.Hex(0x58B04C)),
    };

    public static DragonSpecies Of(int id) => All[Math.Clamp(id, 0, All.Length - 1)];
}
