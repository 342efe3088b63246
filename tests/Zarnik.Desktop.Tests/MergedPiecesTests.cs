using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The chunks of a still tile mesh go into the kept group of their material as members of their own, next to the
/// small still meshes: a group holding a chunk is drawn as one even with that chunk alone in it (the chunk has no
/// draw of its own then), it forgets the chunks of a tile that went, and a full kept group hands what does not fit
/// to the next group of its material rather than leaving it to be drawn by itself.
/// </summary>
public class MergedPiecesTests
{
    private static MergedDraws.Key KeyOf(int slot) => new(0, slot, LitBuild.Baked, 0, Vector3.Zero, 1, 1, false, false);

    private static MergedDraws.Member MemberOf(MeshRenderer r, int corners, bool piece) =>
        new() { Renderer = r, Part = new Raylib_cs.Mesh(corners, corners / 3), World = Matrix4x4.Identity, Piece = piece };

    [Fact]
    public void A_group_holding_a_chunk_counts_as_one_with_pieces_and_forgets_the_tile_that_went()
    {
        using var merged = new MergedDraws();
        var tile = new MeshRenderer();
        var tree = new MeshRenderer();
        var key = KeyOf(0);

        merged.BeginCamera();
        var a = merged.Add(key, default, MemberOf(tile, 3000, piece: true));
        var b = merged.Add(key, default, MemberOf(tile, 2500, piece: true));
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.True(a!.HasPieces);
        Assert.Equal(2, a.Members.Count);
        merged.EndFrame();

        // the tile's chunk alone: still a group of pieces, drawn as one
        merged.BeginCamera();
        var alone = merged.Add(key, default, MemberOf(tile, 3000, piece: true));
        Assert.Same(a, alone);
        Assert.True(alone!.HasPieces);
        Assert.Single(alone.Members);
        merged.EndFrame();

        // the tile went: only the tree is left, a mesh that is drawn by itself when alone
        merged.BeginCamera();
        var left = merged.Add(key, default, MemberOf(tree, 200, piece: false));
        Assert.Same(a, left);
        Assert.False(left!.HasPieces, "a group keeps no mark of the pieces of a tile that went");
        Assert.Equal(new[] { tree }, left.Members.Select(m => m.Renderer));
    }

    [Theory]
    [InlineData(0, true)]   // kept: the next group of the material takes it
    [InlineData(1, false)]  // moving (not posed): drawn by itself
    [InlineData(2, false)]  // a see-through run: drawn by itself, so the blend keeps its order
    public void A_full_group_hands_the_next_member_on_only_when_it_is_a_kept_one(int slot, bool handedOn)
    {
        using var merged = new MergedDraws(); // not posing: the moving group is built on the processor like the others
        var key = KeyOf(slot);
        merged.BeginCamera();
        var chunks = Enumerable.Range(0, 3).Select(_ => new MeshRenderer()).ToArray();
        // two chunks of 30,000 corners fill a group of 16-bit indices; the third does not fit
        var first = merged.Add(key, default, MemberOf(chunks[0], 30000, piece: true));
        Assert.Same(first, merged.Add(key, default, MemberOf(chunks[1], 30000, piece: true)));
        var third = merged.Add(key, default, MemberOf(chunks[2], 30000, piece: true));
        if (!handedOn)
        {
            Assert.Null(third);
            return;
        }
        Assert.NotNull(third);
        Assert.NotSame(first, third);
        Assert.Equal(key with { More = 1 }, third!.Key);
        Assert.Equal(new[] { chunks[2] }, third.Members.Select(m => m.Renderer));
        Assert.Equal(2, first!.Members.Count);
        Assert.True(first.Members.Sum(m => m.Part.VertexCount) <= MergedDraws.MostCorners);
    }
}
