using System.Numerics;
using Zarnik.Platform.Rendering;
using ZColor = Zarnik.Platform.Rendering.Color;

namespace Zarnik.Platform.Tests.Rendering;

/// <summary>The table of corners numbers them exactly as a dictionary keyed by the four values would.</summary>
public class CornerTableTests
{
    private static readonly float[] Values =
    {
        0f, -0f, 1f, -1f, 0.5f, 1e-30f, float.NaN, BitConverter.Int32BitsToSingle(unchecked((int)0xFFC00001)), float.PositiveInfinity, 3.25f,
    };

    [Theory]
    [InlineData(1, 200)]       // a few corners, mostly met again
    [InlineData(2, 5000)]      // past the table's first sizes
    [InlineData(3, 70000)]     // as many as a part can hold and more
    public void Corners_get_the_numbers_a_dictionary_of_the_four_values_gives(int seed, int count)
    {
        var random = new Random(seed);
        float V() => Values[random.Next(Values.Length)];
        var table = new CornerTable();
        var expected = new Dictionary<(Vector3, Vector3, ZColor, Vector2), int>();
        for (int i = 0; i < count; i++)
        {
            // drawn from a pool small enough for repeats, wide enough for thousands of different corners
            var key = (new Vector3(V(), V(), random.Next(8)), new Vector3(V(), 0, 1), new ZColor(V(), 0.5f, random.Next(4), 1), new Vector2(V(), 0));
            if (!expected.TryGetValue(key, out int want)) expected[key] = want = expected.Count;
            int got = table.Number(key.Item1, key.Item2, key.Item3, key.Item4, out bool added);
            Assert.Equal(want, got);
            Assert.Equal(want == expected.Count - 1 && added, added);
        }
        Assert.Equal(expected.Count, table.Count);
        Assert.True(expected.Count > Math.Min(count / 4, 100), "the fixture met too few different corners: " + expected.Count);
    }

    [Fact]
    public void A_cleared_table_numbers_from_the_start_again()
    {
        var table = new CornerTable();
        var a = new Vector3(1, 2, 3);
        var up = new Vector3(0, 1, 0);
        for (int i = 0; i < 300; i++) table.Number(new Vector3(i, 0, 0), up, ZColor.White, Vector2.Zero, out _);
        Assert.Equal(5, table.Number(new Vector3(5, 0, 0), up, ZColor.White, Vector2.Zero, out bool again));
        Assert.False(again);
        table.Clear();
        Assert.Equal(0, table.Count);
        Assert.Equal(0, table.Number(a, up, ZColor.White, Vector2.Zero, out bool added));
        Assert.True(added);
        Assert.Equal(1, table.Number(new Vector3(5, 0, 0), up, ZColor.White, Vector2.Zero, out added));
        Assert.True(added);
    }
}
