using System.Numerics;
using Zarnik.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// A kept group cut to a still view holds only the corners of the faces it keeps, one after another, and still
/// draws exactly those faces (places, colours, UVs) that the group built for the moving camera keeps and that lie
/// in the view: the map's tiles seen from close by keep a few hundred faces of many thousand corners.
/// </summary>
public class PackedGroupTests
{
    private static readonly Vector3 Eye = new(3, 12, -30);

    private static Matrix4x4 ViewProjection()
    {
        // looking along +z and a little down, a narrow lens: most of the wide ground lies out of view
        float n = 0.5f, f = 300f, t = 1f / MathF.Tan(20f * MathF.PI / 180f);
        var projection = new Matrix4x4(t, 0, 0, 0, 0, t, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2 * f * n / (f - n), 0);
        return Matrix4x4.CreateTranslation(-Eye) * Matrix4x4.CreateRotationX(-0.35f) * projection;
    }

    /// <summary>A mesh as the renderer holds it on the processor: one part, its corners shared.</summary>
    private static Raylib_cs.Mesh PartOf(Mesh mesh)
    {
        mesh.ShareCorners();
        var part = new Raylib_cs.Mesh(mesh.Vertices.Length, mesh.TriangleCount);
        part.AllocVertices();
        part.AllocNormals();
        part.AllocColors();
        part.AllocTexCoords();
        part.AllocIndices();
        mesh.Vertices.CopyTo(part.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(part.NormalsAs<Vector3>());
        mesh.UVs.CopyTo(part.TexCoordsAs<Vector2>());
        var c = part.ColorsAs<RlColor>();
        for (int i = 0; i < c.Length; i++) c[i] = new RlColor(mesh.Colors[i].R8, mesh.Colors[i].G8, mesh.Colors[i].B8, mesh.Colors[i].A8);
        var ind = part.IndicesAs<ushort>();
        for (int i = 0; i < ind.Length; i++) ind[i] = (ushort)mesh.Indices[i];
        return part;
    }

    private static unsafe void Free(Raylib_cs.Mesh m)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.Colors);
        Raylib_cs.Raylib.MemFree(m.TexCoords);
        Raylib_cs.Raylib.MemFree(m.Indices);
    }

    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, RlColor Colour, Vector2 Uv);

    /// <summary>The faces a group's mesh draws, as the window library gets them.</summary>
    private static List<Face> FacesOf(MergedDraws.Batch b, int indices)
    {
        var v = b.Mesh.VerticesAs<Vector3>();
        var c = b.Mesh.ColorsAs<RlColor>();
        var uv = b.Mesh.TexCoordsAs<Vector2>();
        var ind = b.Mesh.IndicesAs<ushort>();
        var faces = new List<Face>();
        for (int i = 0; i < indices; i += 3)
            faces.Add(new Face(v[ind[i]], v[ind[i + 1]], v[ind[i + 2]], c[ind[i]], uv[ind[i + 2]]));
        return faces;
    }

    [Fact]
    public void A_group_cut_to_a_still_view_holds_only_the_corners_of_its_faces_and_draws_the_same_faces()
    {
        var view = ViewProjection();
        var facing = new MergedDraws.Facing(Eye, Vector3.Transform(Vector3.UnitZ, Matrix4x4.CreateRotationX(0.35f)), false, true, view, true);
        // wide ground in many squares (many thousand corners), a tinted block on it and a mirrored one
        var ground = PartOf(new MeshBuilder().Plane(Vector3.Zero, new Vector2(400, 400), new Color(0.4f, 0.8f, 0.3f), 140).ToMesh("ground"));
        var block = PartOf(new MeshBuilder().Box(new Vector3(0, 2, 0), new Vector3(6, 4, 6), new Color(0.9f, 0.5f, 0.5f), Color.White).ToMesh("block"));
        var members = new List<MergedDraws.Member>
        {
            new() { Renderer = new MeshRenderer(), Part = ground, World = Matrix4x4.CreateTranslation(0, 0, 150), Color = new RlColor(255, 255, 255, 255) },
            new() { Renderer = new MeshRenderer(), Part = block, World = Matrix4x4.CreateTranslation(2, 0, 10), Color = new RlColor(200, 180, 255, 255) },
            new() { Renderer = new MeshRenderer(), Part = block, World = Matrix4x4.CreateScale(-1, 1.5f, 1) * Matrix4x4.CreateTranslation(-6, 0, 14), Color = new RlColor(255, 255, 255, 255) },
        };
        int corners = members.Sum(m => m.Part.VertexCount), indices = members.Sum(m => m.Part.TriangleCount * 3);
        using var merged = new MergedDraws();
        var moving = new MergedDraws.Batch { Key = new MergedDraws.Key(0, 0, LitBuild.Baked, 0, Vector3.Zero, 1, 1, false, false) };
        var still = new MergedDraws.Batch { Key = moving.Key };
        MergedDraws.MakeRoom(moving, corners, indices);
        MergedDraws.MakeRoom(still, corners, indices);
        try
        {
            // for a moving camera: the faces turned to it, each member's corners where they stand
            int all = merged.Fill(moving, members, placesOnly: false, facing, inView: false, out _);
            // for the still view: those of them in view, and only their corners
            int cut = merged.Fill(still, members, placesOnly: false, facing, inView: true, out int packed);

            var expected = FacesOf(moving, all).Where(f => !MergedDraws.OutOfView(f.A, f.B, f.C, view)).ToList();
            var drawn = FacesOf(still, cut);
            Assert.InRange(drawn.Count, 20, all / 3 / 4); // most of the ground is out of view
            Assert.Equal(expected, drawn);

            var used = still.Mesh.IndicesAs<ushort>()[..cut].ToArray().Distinct().ToList();
            Assert.Equal(packed, used.Count); // every corner written is used ...
            Assert.Equal(packed - 1, used.Max()); // ... and they come one after another from the first
            Assert.True(packed * 3 < corners, $"{packed} corners kept of {corners}");
        }
        finally
        {
            Free(moving.Mesh);
            Free(still.Mesh);
            Free(ground);
            Free(block);
        }
    }
}
