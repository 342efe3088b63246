using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Desktop.Tests;

/// <summary>A big mesh spread over the ground (a map tile's) is cut into chunks, each culled by itself.</summary>
public class MeshChunkTests
{
    [Fact]
    public void A_big_ground_mesh_is_cut_into_a_grid_of_chunks_that_hold_every_triangle_once_each_in_its_own_square()
    {
        // 200 m of ground in 80 x 80 squares: 12,800 triangles
        var mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(200, 200), Color.White, 80).ToMesh("ground");
        mesh.ShareCorners();
        var chunks = WorldRenderer.Chunks(mesh)!;
        Assert.Equal(WorldRenderer.ChunkGrid * WorldRenderer.ChunkGrid, chunks.Count);
        var all = chunks.SelectMany(c => c).ToList();
        Assert.Equal(mesh.TriangleCount, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count());
        float cell = 200f / WorldRenderer.ChunkGrid;
        foreach (var chunk in chunks)
        {
            // every corner of a chunk's triangles lies within its square of the grid (and the squares' shared edges)
            var corners = chunk.SelectMany(t => new[] { mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]] }).ToList();
            Assert.InRange(corners.Max(v => v.X) - corners.Min(v => v.X), cell - 0.01f, cell + 0.01f);
            Assert.InRange(corners.Max(v => v.Z) - corners.Min(v => v.Z), cell - 0.01f, cell + 0.01f);
        }
    }

    [Fact]
    public void A_mesh_of_a_few_thousand_triangles_is_drawn_whole()
    {
        var mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(200, 200), Color.White, 40).ToMesh("small"); // 3,200 triangles
        Assert.Null(WorldRenderer.Chunks(mesh));
    }
}
