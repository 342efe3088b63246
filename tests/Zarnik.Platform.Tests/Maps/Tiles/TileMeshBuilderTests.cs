/*
 * Builds meshes from generated tiles and checks the limits a renderer depends on: triangle count,
 * upward faces, ground kept within the tile, and road corners that coincide across a shared edge.
 * The first test walks the generator tests' sample; the second places pairs of neighbours in one
 * world mapping and compares corners there.
 */
using System.Numerics;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public class TileMeshBuilderTests
{
    private static readonly TileGenerator Gen = new();

    [Fact]
    public void TilesStayUnderTheTriangleBudgetAndFaceUp()
    {
        int most = 0;
        foreach (var key in TileGeneratorTests.Sample())
        {
            var t = Gen.Generate(key);
            var m = TileMeshBuilder.Build(t);
            most = Math.Max(most, m.TriangleCount);
            Assert.True(m.TriangleCount < 3000, $"{key}: {m.TriangleCount} triangles");
            // Two triangles for the land and at least four for each road, so a tile with 4 roads
            // needs 18 or more.
            Assert.True(m.Ground.TriangleCount >= 2 + 4 * t.Roads.Count, "the ground holds the land and every road");
            // the flat layers all face the sky
            for (int i = 0; i < m.Ground.Normals.Length; i++) Assert.True(m.Ground.Normals[i].Y > 0.99f, $"{key} ground face {i / 3}");
            var b = m.Ground.Bounds;
            Assert.True(b.Min.X >= -t.HalfSize - 0.01f && b.Max.X <= t.HalfSize + 0.01f && b.Min.Z >= -t.HalfSize - 0.01f && b.Max.Z <= t.HalfSize + 0.01f,
                $"{key}: ground spills over the tile edge");
        }
        Assert.True(most > 300, "the sample has some busy tiles (" + most + ")");
    }

    [Fact]
    public void RoadBandsOfNeighboursShareTheirEdgeCorners()
    {
        // placed as the streamer places them: at the centre's world point, scaled to the world's tile width
        var key = TileKey.At(new GeoPoint(47.3769, 8.5417), 16);
        var mapping = new WorldMapping(key.Centre);
        // side is 1 for the east edge and -1 for the west. Sorting by Z puts both tiles' corners
        // in the same north-south order, so they can be paired by index.
        List<Vector3> EdgeCorners(TileKey k, float side)
        {
            var t = Gen.Generate(k);
            var mesh = TileMeshBuilder.Build(t).Ground;
            // A tile's own size changes with latitude, but its world width does not, so each tile
            // needs its own scale.
            float scale = (float)(mapping.UnitsPerTile(16) / t.Size);
            var at = mapping.ToWorld(k.Centre);
            return mesh.Vertices.Where(v => v.Y == TileMeshBuilder.RoadHeight && MathF.Abs(v.X - side * t.HalfSize) < 1e-3f)
                .Select(v => at + v * scale).Distinct().OrderBy(v => v.Z).ToList();
        }
        for (int i = 0; i < 4; i++)
        {
            var west = key.Offset(i, i);
            var a = EdgeCorners(west, 1);
            var b = EdgeCorners(west.Offset(1, 0), -1);
            Assert.NotEmpty(a);
            Assert.Equal(a.Count, b.Count);
            for (int j = 0; j < a.Count; j++) Assert.True(Vector3.Distance(a[j], b[j]) < 0.05f, $"{a[j]} against {b[j]}");
        }
    }
}
