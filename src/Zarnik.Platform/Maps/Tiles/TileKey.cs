using System.Globalization;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>A slippy-map tile: zoom level and whole tile coordinates (x east, y south).</summary>
public readonly record struct TileKey(int Zoom, int X, int Y)
{
    /// <summary>The tile holding a point.</summary>
    public static TileKey At(GeoPoint point, int zoom)
    {
        var (x, y) = TileMath.TileAt(point, zoom);
        return new TileKey(zoom, x, y);
    }

    /// <summary>Tiles across the world at this zoom.</summary>
    public int TilesAcross => 1 << Zoom;

    /// <summary>The object name of the tile in a scene, stable across runs: "tile-16-34321-22987".</summary>
    public string Name => string.Create(CultureInfo.InvariantCulture, $"tile-{Zoom}-{X}-{Y}");

    public GeoPoint Centre => TileMath.ToGeo(X + 0.5, Y + 0.5, Zoom);
    public GeoPoint NorthWest => TileMath.ToGeo(X, Y, Zoom);

    /// <summary>The ground width of the tile in metres, measured at its centre.</summary>
    public double SizeMetres => TileMath.MetresPerTile(Centre.latitude, Zoom);

    /// <summary>The tile <paramref name="dx"/> east and <paramref name="dy"/> south of this one; x wraps round the world.</summary>
    public TileKey Offset(int dx, int dy)
    {
        int n = TilesAcross;
        return new TileKey(Zoom, ((X + dx) % n + n) % n, Math.Clamp(Y + dy, 0, n - 1));
    }

    public bool IsValid => Zoom is >= 0 and <= 30 && X >= 0 && Y >= 0 && X < TilesAcross && Y < TilesAcross;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Zoom}/{X}/{Y}");
}
