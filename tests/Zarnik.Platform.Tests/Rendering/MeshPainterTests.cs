using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Tests.Rendering;

public class MeshPainterTests
{
    // A camera looking along +z at a window two units wide and high round the origin; the sun from over the eye's shoulder.
    private static readonly MeshPainter.View Front = MeshPainter.View.Along(Vector3.UnitZ, -1, 1, -1, 1);
    private static readonly MeshPainter.Light Sun = new(Vector3.Normalize(new Vector3(0, -1, 1)), Vector3.One, new Vector3(0.2f));

    private static Texture Painted(Action<MeshPainter> paint, int size = 16)
    {
        var painter = new MeshPainter(size, size);
        paint(painter);
        var t = new Texture(size, size);
        painter.CopyTo(t, 0, 0);
        return t;
    }

    [Fact]
    public void A_box_covers_its_pixels_whole_and_leaves_the_rest_clear()
    {
        // a box over the middle half of the window: pixels 4 to 11 across and down
        var box = new MeshBuilder().Box(Vector3.Zero, new Vector3(1, 1, 1), Color.White).ToMesh();
        var t = Painted(p => p.Paint(box, Matrix4x4.Identity, Color.White, Color.Black, Front, Sun));
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            bool inside = x is >= 4 and <= 11 && y is >= 4 and <= 11;
            Assert.Equal(inside ? 1f : 0f, t.GetPixel(x, y).A, 2);
        }
    }

    public static TheoryData<float, float> Edges => new()
    {
        // the box's right edge, in window units => the alpha of the pixel it crosses (pixel 12 spans 0.5 to 0.625)
        { 0.5625f, 0.5f },
        { 0.5f, 0f },
        { 0.625f, 1f },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void An_edge_through_a_pixel_gives_it_the_share_it_covers_as_alpha(float edge, float alpha)
    {
        var box = new MeshBuilder().Box(new Vector3((edge - 0.5f) * 0.5f, 0, 0), new Vector3(edge + 0.5f, 1, 1), Color.White).ToMesh();
        var t = Painted(p => p.Paint(box, Matrix4x4.Identity, Color.White, Color.Black, Front, Sun));
        Assert.Equal(alpha, t.GetPixel(12, 8).A, 2);
    }

    [Fact]
    public void The_nearer_shape_shows_whatever_order_they_are_painted_in()
    {
        var near = new MeshBuilder().Box(new Vector3(0, 0, -1), new Vector3(1, 1, 0.5f), Color.Red).ToMesh();
        var far = new MeshBuilder().Box(new Vector3(0, 0, 1), new Vector3(1.5f, 1.5f, 0.5f), Color.Blue).ToMesh();
        foreach (var order in new[] { new[] { near, far }, new[] { far, near } })
        {
            var t = Painted(p => { foreach (var m in order) p.Paint(m, Matrix4x4.Identity, Color.White, Color.Black, Front, Sun); });
            var middle = t.GetPixel(8, 8);
            Assert.True(middle.R > 0.1f && middle.B == 0f, $"the near red box in front, got {middle}");
            var rim = t.GetPixel(8, 3); // only the larger far box reaches here
            Assert.True(rim.B > 0.1f && rim.R == 0f, $"the far blue box round it, got {rim}");
        }
    }

    [Fact]
    public void A_face_turned_to_the_sun_is_lighter_than_one_turned_away_and_its_colour_is_kept()
    {
        // a box turned 45 degrees about the view's up: its left face looks towards a sun from the left, its right face away
        var fromLeft = new MeshPainter.Light(Vector3.UnitX, Vector3.One, new Vector3(0.2f));
        var box = new MeshBuilder().Box(Vector3.Zero, new Vector3(1, 1, 1), new Color(0.2f, 0.8f, 0.4f)).ToMesh();
        var t = Painted(p => p.Paint(box, Matrix4x4.CreateRotationY(MathF.PI / 4), Color.White, Color.Black, Front, fromLeft));
        var lit = t.GetPixel(5, 8);
        var shade = t.GetPixel(10, 8);
        Assert.True(lit.G > shade.G + 0.1f, $"lit {lit} against shade {shade}");
        Assert.True(lit.G > lit.R && lit.G > lit.B, "green stays green");
    }

    [Fact]
    public void A_sheet_seen_from_behind_is_left_out_unless_it_is_two_sided()
    {
        // a square facing +z: the camera, looking along +z, sees its back
        var sheet = new MeshBuilder().QuadFacing(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), Vector3.UnitZ, Color.White).ToMesh();
        Assert.Equal(0f, Painted(p => p.Paint(sheet, Matrix4x4.Identity, Color.White, Color.Black, Front, Sun)).GetPixel(8, 8).A);
        Assert.Equal(1f, Painted(p => p.Paint(sheet, Matrix4x4.Identity, Color.White, Color.Black, Front, Sun, twoSided: true)).GetPixel(8, 8).A);
    }

    [Fact]
    public void A_clear_pixel_beside_the_picture_takes_its_colour_so_smooth_sampling_shows_no_dark_rim()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, new Vector3(1, 1, 1), Color.White).ToMesh();
        var t = Painted(p => p.Paint(box, Matrix4x4.Identity, new Color(1f, 0.5f, 0f), Color.Black, Front, Sun));
        var inside = t.GetPixel(4, 8);
        var beside = t.GetPixel(3, 8);
        Assert.Equal(0f, beside.A);
        Assert.Equal(inside.R, beside.R, 2);
        Assert.Equal(inside.G, beside.G, 2);
        Assert.Equal(0f, t.GetPixel(0, 0).R); // far from it: nothing
    }
}
