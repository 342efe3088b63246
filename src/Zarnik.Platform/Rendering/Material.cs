namespace Zarnik.Platform.Rendering;

/// <summary>How a surface looks: a colour (multiplied with the mesh's vertex colours), an optional texture, emission and transparency.</summary>
public sealed class Material
{
    public Material(Color color, string name = "material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    /// <summary>Light of its own, added after lighting (glows, eyes, effects).</summary>
    public Color Emission { get; set; } = Color.Black;
    /// <summary>Drawn after the opaque objects, blended by alpha.</summary>
    public bool Transparent { get; set; }
    /// <summary>Not lit by the sun: drawn in its colour (skies, glows, the camera backdrop).</summary>
    public bool Unlit { get; set; }
    /// <summary>Not touched by fog.</summary>
    public bool IgnoreFog { get; set; }
    /// <summary>Seen from both sides (a thin sheet); solid shapes show only their outer faces.</summary>
    public bool DoubleSided { get; set; }
    /// <summary>
    /// Faces of this material that stand between a camera and what it keeps in sight (<see cref="Camera.KeepInSight"/>)
    /// are cut away, so houses never hide the player.
    /// </summary>
    public bool CutAway { get; set; }
    /// <summary>
    /// Worn by things that never move under a sun that stays (ground, houses, trees): the renderer may work the
    /// sun and ambient light out once per corner and draw the faces unlit, lighting them again only when the
    /// light, the object's place or its mesh changes. Ignored for unlit and two-sided materials.
    /// </summary>
    public bool BakedLight { get; set; }
    /// <summary>
    /// A solid picture with holes: the texture's pixels under half alpha are not drawn at all, the others are drawn
    /// whole, as a solid face is (a picture on a card standing in for a far object).
    /// </summary>
    public bool Cutout { get; set; }
    /// <summary>
    /// A see-through mark lying flat on the ground (a ring or a shadow round a thing's feet), under every other
    /// see-through thing: drawn before them, so the marks of one material go out together, not one between each
    /// pair of things standing over them.
    /// </summary>
    public bool OnGround { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
