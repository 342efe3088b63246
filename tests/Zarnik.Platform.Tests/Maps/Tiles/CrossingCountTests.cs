using NetTopologySuite.Geometries;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public sealed class CrossingCountTests
{
    private static readonly GeometryFactory F = new();

    /// <summary>A closed ring through points round a circle, each <paramref name="step"/> points on from the last: a star crossing itself.</summary>
    private static Polygon Star(int points, int step)
    {
        var ring = Enumerable.Range(0, points + 1).Select(i =>
        {
            double a = 2 * Math.PI * (i * step % points) / points;
            return new Coordinate(Math.Cos(a) * 100, Math.Sin(a) * 100);
        }).ToArray();
        return F.CreatePolygon(ring);
    }

    [Theory]
    // a bow tie crosses itself once
    [InlineData(4, 0, true)]
    // a five-pointed star five times: past four, not past five
    [InlineData(5, 4, true)]
    [InlineData(5, 5, false)]
    // a star of 999 points half a million times
    [InlineData(999, 2000, true)]
    public void A_shape_is_past_its_limit_of_crossings_exactly_when_it_crosses_itself_more_often(int points, int limit, bool past)
    {
        var shape = points == 4
            ? F.CreatePolygon(new[] { new Coordinate(0, 0), new Coordinate(10, 10), new Coordinate(10, 0), new Coordinate(0, 10), new Coordinate(0, 0) })
            : Star(points, points == 5 ? 2 : 499);
        Assert.Equal(past, StreetTileBuilder.CrossingsPast(shape, limit));
    }
}
