using NetTopologySuite.Geometries;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public sealed class RectangleClipTests
{
    private static readonly GeometryFactory F = new();
    private static readonly Envelope Box = new(0, 10, 0, 10);

    private static LineString Line(params double[] xy) =>
        F.CreateLineString(Enumerable.Range(0, xy.Length / 2).Select(i => new Coordinate(xy[2 * i], xy[2 * i + 1])).ToArray());

    [Theory]
    // wholly inside: the very same line
    [InlineData(new double[] { 1, 1, 5, 5, 9, 2 }, "LINESTRING (1 1, 5 5, 9 2)")]
    // through the box with both ends outside, and a corner inside kept
    [InlineData(new double[] { -5, 5, 5, 8, 15, 5 }, "LINESTRING (0 6.5, 5 8, 10 6.5)")]
    // out and back in: two pieces, each in the line's order
    [InlineData(new double[] { 2, 2, 2, 20, 8, 20, 8, 2 }, "MULTILINESTRING ((2 2, 2 10), (8 10, 8 2))")]
    // along an edge counts as inside; a line past the corner does not touch it
    [InlineData(new double[] { -2, 0, 12, 0 }, "LINESTRING (0 0, 10 0)")]
    [InlineData(new double[] { 8, 13, 13, 8 }, "")]
    public void A_line_keeps_just_its_parts_inside_the_box(double[] xy, string expected)
    {
        var line = Line(xy);
        var cut = RectangleClip.Lines(line, Box, F);
        if (expected == "")
        {
            Assert.Null(cut);
            return;
        }
        Assert.NotNull(cut);
        Assert.True(cut.EqualsExact(new NetTopologySuite.IO.WKTReader().Read(expected), 1e-9), cut.ToText());
        if (Box.Contains(line.EnvelopeInternal)) Assert.Same(line, cut);
    }
}
