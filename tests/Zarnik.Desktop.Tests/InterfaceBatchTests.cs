/*
 * Checks the triangles that UiBatch makes, first by arithmetic and then in the running game. Area
 * lets a caller draw into a fresh batch and adds up the triangles; Shapes gives the expected sum
 * for each shape name, and the switch in the theory turns that name into a draw call. A new shape
 * therefore needs both a row and a case, with the same measurements. The last test runs the real
 * window and reads its figures from the printed output.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The interface's shapes are cut into triangles by our own code: each must cover its shape once, no piece
/// missing and none twice, and a screen of panels, icons and text must reach the card in one draw.
/// </summary>
public class InterfaceBatchTests
{
    private static readonly Color White = new(255, 255, 255, 255);

    /// <summary>
    /// Adds the areas without regard to winding, so a missing piece lowers the sum and a piece
    /// drawn twice raises it.
    /// </summary>
    private static double Area(Action<UiBatch> draw)
    {
        using var batch = new UiBatch();
        draw(batch);
        var v = batch.Vertices;
        Assert.Equal(0, v.Length % 3);
        double sum = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            // Half the cross product of two edges. The corners (10,10), (70,10), (70,30) give (60
            // * 20 - 60 * 0) / 2 = 600, half of the 60 x 20 rectangle.
            sum += Math.Abs((double)(b.X - a.X) * (c.Y - a.Y) - (double)(c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return sum;
    }

    /// <summary>Area of a regular polygon's slices: n slices of an angle each, radius r.</summary>
    private static double Slices(int n, double degrees, double r) => n * 0.5 * r * r * Math.Sin(degrees * Math.PI / 180);

    /// <summary>
    /// Curves are expected as polygons with the same slices the batch cuts. For the rounded
    /// rectangle, roundness 0.5 of the short side 60 gives a radius of 15: 12000, less four corner
    /// squares of 225, plus four quarter circles of ten 9-degree slices, about 11804. Its outline
    /// lies outside the shape, hence radii 18 and 15 and straight sides of 170 and 30. The sector's
    /// 90 degrees over 48 slices make 1.875 each, and the line from (0,0) to (30,40) is 50 long.
    /// </summary>
    public static TheoryData<string, double> Shapes() => new()
    {
        { "rectangle", 60 * 20 },
        { "gradient", 61 * 21 },
        { "outline", 60 * 20 - 56 * 16 },
        { "rounded", 200 * 60 - 4 * 15 * 15 + 4 * Slices(10, 9, 15) },
        { "rounded odd", 200 * 60 - 4 * 15 * 15 + 4 * Slices(7, 90.0 / 7, 15) },
        { "rounded outline", 4 * (Slices(10, 9, 18) - Slices(10, 9, 15)) + 2 * 170 * 3 + 2 * 30 * 3 },
        { "circle", Slices(36, 10, 25) },
        { "sector", Slices(48, 1.875, 25) },
        { "ellipse", 36 * 0.5 * 40 * 20 * Math.Sin(10 * Math.PI / 180) },
        { "ring", Slices(48, 7.5, 30) - Slices(48, 7.5, 20) },
        { "fan", 10 * 10 },
        { "line", 50 * 4 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_covers_its_area_once(string shape, double expected)
    {
        double area = Area(b =>
        {
            switch (shape)
            {
                case "rectangle": b.Rectangle(new Rectangle(10, 10, 60, 20), White); break;
                case "gradient": b.RectangleGradientV(5, 5, 61, 21, White, White); break;
                case "outline": b.RectangleLines(new Rectangle(0, 0, 60, 20), 2, White); break;
                case "rounded": b.RectangleRounded(new Rectangle(0, 0, 200, 60), 0.5f, 10, White); break;
                case "rounded odd": b.RectangleRounded(new Rectangle(0, 0, 200, 60), 0.5f, 7, White); break;
                // The method returns false when it declines to draw, so the answer is checked here
                // as well as the area.
                case "rounded outline": Assert.True(b.RectangleRoundedLines(new Rectangle(0, 0, 200, 60), 0.5f, 10, 3, White)); break;
                case "circle": b.Circle(new Vector2(50, 50), 25, White); break;
                case "sector": b.CircleSector(new Vector2(50, 50), 25, -90, 0, 48, White); break;
                case "ellipse": b.Ellipse(50, 50, 40, 20, White); break;
                case "ring": b.Ring(new Vector2(50, 50), 20, 30, 0, 360, 48, White); break;
                case "fan": b.TriangleFan(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10) }, White); break;
                case "line": b.Line(new Vector2(0, 0), new Vector2(30, 40), 4, White); break;
            }
        });
        // The tolerance is one percent. For the circle that is about 19.5 of 1953, while one lost
        // slice would take away about 54.
        Assert.Equal(expected, area, 0.01 * expected);
    }

    [Fact]
    public void A_hairline_rounded_outline_is_left_to_the_window_library()
    {
        using var batch = new UiBatch();
        // False tells the caller to draw the outline another way, so the batch must hold no
        // vertices or part of it would show twice.
        Assert.False(batch.RectangleRoundedLines(new Rectangle(0, 0, 100, 40), 0.5f, 10, 1, White));
        Assert.Equal(0, batch.Vertices.Length);
    }

    [Fact]
    public void The_home_screen_with_its_panel_is_one_draw_and_the_replay_shows_the_same_frame()
    {
        string dir = GameProcess.TempDir();
        // Clock and seed are fixed so that the measured screen does not vary from run to run.
        var r = GameProcess.Run(new[] { "--clock", "2026-06-01T12:00", "--seed", "3", "--scene", "MainScene", "--grant", "location,camera",
            "--data-dir", Path.Combine(dir, "data"), "--measure-fps", "0.5" }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var m = Regex.Match(r.Output, @"(\d+) interface draws of (\d+) triangles");
        Assert.True(m.Success, "no interface figure in\n" + r.Output);
        Assert.Equal(1, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        // A nearly empty screen would also be one draw; the triangle count shows that the panel
        // and its contents were in it.
        Assert.True(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) > 200, m.Value);
        // The measure compares the game with a replay of its own frame: the replay must draw that frame.
        var same = Regex.Match(r.Output, @"the replay shows the game's frame in ([\d.]+)% of its pixels");
        Assert.True(same.Success, "no comparison in\n" + r.Output);
        Assert.True(double.Parse(same.Groups[1].Value, CultureInfo.InvariantCulture) >= 99, same.Value);
    }
}
