using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Tests.Rendering;

public class TextureTests
{
    public static TheoryData<string, int, int, int> Changes => new()
    {
        // bands painted one after another (top:rows, ...), how many of the last of them a renderer missed => the band it sends again
        { "10:5", 1, 10, 5 },
        { "10:5,40:8", 1, 40, 8 },          // only the newest, when it holds the one before
        { "10:5,40:8", 2, 10, 38 },         // both, as one band from the first row of either to the last
        { "40:8,10:5,20:2", 3, 10, 38 },
        { "0:100", 1, 0, 100 },             // the whole picture
        { "90:20", 1, 90, 10 },             // a band past the bottom is cut to the picture
        { "-5:10", 1, 0, 5 },               // and one above the top
        { "10:0", 1, 0, 0 },                // nothing painted: nothing to send
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_renderer_that_missed_some_changes_sends_the_rows_they_painted(string bands, int missed, int top, int rows)
    {
        var t = new Texture(4, 100);
        var painted = bands.Split(',').Select(b => b.Split(':').Select(int.Parse).ToArray()).ToList();
        int before = t.Version;
        foreach (var b in painted) t.Apply(b[0], b[1]);
        Assert.Equal(before + painted.Count, t.Version);
        Assert.Equal((top, rows), t.ChangedSince(t.Version - missed));
        Assert.Equal((0, 0), t.ChangedSince(t.Version));
    }

    [Fact]
    public void A_change_of_the_whole_or_one_forgotten_sends_every_row()
    {
        var t = new Texture(4, 100);
        t.Apply(10, 5);
        int v = t.Version;
        t.Apply(); // painted all over
        t.Apply(20, 2);
        Assert.Equal((0, 100), t.ChangedSince(v));
        Assert.Equal((20, 2), t.ChangedSince(t.Version - 1));

        t.SetPixels(4, 100, new byte[4 * 100 * 4]);
        Assert.Equal((0, 100), t.ChangedSince(t.Version - 1));

        // many small bands: a renderer that held a version from before all of them sends the whole picture
        int old = t.Version;
        for (int i = 0; i < 20; i++) t.Apply(i, 1);
        Assert.Equal((0, 100), t.ChangedSince(old));
        // a version the picture never had: everything
        Assert.Equal((0, 100), t.ChangedSince(t.Version + 3));
    }
}
