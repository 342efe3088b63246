using System.Numerics;

namespace Zarnik.Platform.Characters;

/// <summary>
/// Where a character may stand, seen from above: inside a round field and outside a set of round
/// obstacles (tree trunks, rocks, a pond). A step that would end outside the field or inside an obstacle
/// slides along its edge instead, so a character steered into a tree walks round it.
/// </summary>
public sealed class WalkArea
{
    private readonly List<(Vector2 Centre, float Radius)> _obstacles = new();

    public WalkArea(Vector2 centre, float radius)
    {
        Centre = centre;
        Radius = radius;
    }

    public Vector2 Centre { get; }
    public float Radius { get; }
    public int ObstacleCount => _obstacles.Count;
    /// <summary>How high the obstacles reach, in world units: a flier above this passes over them.</summary>
    public float ObstacleHeight { get; init; } = float.PositiveInfinity;

    /// <summary>Keeps the character out of a circle on the ground (world x and z).</summary>
    public WalkArea Avoid(Vector2 centre, float radius)
    {
        _obstacles.Add((centre, radius));
        return this;
    }

    /// <summary>Whether a character of that radius may stand at the point (world x and z).</summary>
    public bool Allows(Vector2 p, float bodyRadius = 0f, bool obstacles = true)
    {
        if (Vector2.Distance(p, Centre) > MathF.Max(0f, Radius - bodyRadius) + 1e-4f) return false;
        if (!obstacles) return true;
        foreach (var (c, r) in _obstacles)
            if (Vector2.Distance(p, c) < r + bodyRadius) return false;
        return true;
    }

    /// <summary>
    /// Where a step from <paramref name="from"/> to <paramref name="to"/> ends for a character of that
    /// radius: the point itself when it is free, else pushed back out of what it entered (only the field's
    /// edge when <paramref name="obstacles"/> is off). A step that cannot be settled stays where it began.
    /// </summary>
    public Vector2 Confine(Vector2 from, Vector2 to, float bodyRadius = 0f, bool obstacles = true)
    {
        var p = to;
        // A couple of passes settle a point pushed out of one circle into the next.
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            for (int i = 0; obstacles && i < _obstacles.Count; i++)
            {
                var (c, r) = _obstacles[i];
                float need = r + bodyRadius;
                var off = p - c;
                float d = off.Length();
                if (d >= need) continue;
                // Keep the part of the step that runs along the obstacle's side, then stand on that side.
                var n = d > 1e-5f ? off / d : Away(from, c);
                var step = p - from;
                float into = Vector2.Dot(step, n);
                if (into < 0f) p = from + step - n * into;
                off = p - c;
                d = off.Length();
                if (d < need) p = c + (d > 1e-5f ? off / d : n) * need;
                moved = true;
            }
            float room = MathF.Max(0f, Radius - bodyRadius);
            var fromCentre = p - Centre;
            float len = fromCentre.Length();
            if (len > room)
            {
                p = Centre + fromCentre / len * room;
                moved = true;
            }
            if (!moved) break;
        }
        return Allows(p, bodyRadius, obstacles) ? p : from;
    }

    private static Vector2 Away(Vector2 from, Vector2 centre)
    {
        var d = from - centre;
        return d.LengthSquared() > 1e-10f ? Vector2.Normalize(d) : Vector2.UnitX;
    }
}
