using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Maps.Tiles;

// Tile-local plane: metres from the tile's centre, X east and Y north (a world position is (X, height, Y)).

public enum RoadDirection { NorthSouth, EastWest }

/// <summary>A road through the tile: a polyline from one tile edge to the opposite one.</summary>
public sealed record TileRoad(RoadDirection Direction, Vector2[] Points, float Width, bool Major);

public enum BlockKind { Buildings, Park, Plaza }

/// <summary>The ground between roads (clipped to the tile), as the rectangle left free by them.</summary>
public sealed record CityBlock(Vector2 Min, Vector2 Max, BlockKind Kind)
{
    public Vector2 Size => Max - Min;
    public Vector2 Centre => (Min + Max) * 0.5f;
}

public enum RoofShape { Flat, Gable }

/// <summary>A building on a rectangular footprint; a gable roof's ridge runs along the longer side.</summary>
public sealed record TileBuilding(Vector2 Centre, Vector2 Size, float Height, Color Walls, Color Roof, RoofShape RoofShape);

public sealed record TileTree(Vector2 Position, float Height, float Radius, Color Leaves);

public enum WaterKind { River, Pond }

/// <summary>
/// Water: a river is a strip of <see cref="Width"/> along <see cref="Points"/> from the west edge to the
/// east edge; a pond is a round pool of radius <see cref="Width"/> / 2 at the single point.
/// </summary>
public sealed record TileWater(WaterKind Kind, Vector2[] Points, float Width);

/// <summary>
/// A point of interest: a stable place identifier (the same every run, so cooldowns saved under it
/// survive), a name to show, a kind ("park", "cafe", "fountain", "statue", "shop") and a position.
/// </summary>
public sealed record PointOfInterest(string PlaceId, string Name, string Kind, Vector2 Position);

/// <summary>Everything on one map tile, made from the tile key alone.</summary>
public sealed class TileContent
{
    public required TileKey Key { get; init; }
    /// <summary>The width (and depth) of the tile in metres; the tile spans ±Size/2 on both axes.</summary>
    public required float Size { get; init; }
    public required IReadOnlyList<TileRoad> Roads { get; init; }
    public required IReadOnlyList<CityBlock> Blocks { get; init; }
    public required IReadOnlyList<TileBuilding> Buildings { get; init; }
    public required IReadOnlyList<TileTree> Trees { get; init; }
    public required IReadOnlyList<TileWater> Water { get; init; }
    public required IReadOnlyList<PointOfInterest> PointsOfInterest { get; init; }

    public float HalfSize => Size * 0.5f;

    /// <summary>The geographic point of a tile-local position.</summary>
    public GeoPoint ToGeo(Vector2 local) =>
        TileMath.ToGeo(Key.X + 0.5 + local.X / Size, Key.Y + 0.5 - local.Y / Size, Key.Zoom);

    /// <summary>The tile-local position of a geographic point (outside ±Size/2 when the point is off the tile).</summary>
    public Vector2 ToLocal(GeoPoint point)
    {
        var (x, y) = TileMath.ToTile(point, Key.Zoom);
        return new Vector2((float)((x - Key.X - 0.5) * Size), (float)((Key.Y + 0.5 - y) * Size));
    }

    public bool Contains(Vector2 local) => MathF.Abs(local.X) <= HalfSize && MathF.Abs(local.Y) <= HalfSize;
}
