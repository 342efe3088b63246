using System.Numerics;

namespace Zarnik.Art.Map;

/// <summary>The map's sun: where it stands (its angles) and how strong it shines. The map scene puts it up; the far dragons' pictures are lit by it.</summary>
public static class MapSun
{
    public static readonly Vector3 Angles = new(52f, -35f, 0f);
    public const float Intensity = 1.05f;
}
