using Zarnik.Platform.Hosting;
using Zarnik.Platform.UI;

namespace Zarnik.Tests;

/// <summary>Taps on the game's buttons by the names their scenes give them.</summary>
public static class ButtonTaps
{
    /// <summary>The first shown button of that name; fails the test, naming the buttons there are, when there is none.</summary>
    public static Button Button(this HeadlessHost host, string name)
    {
        foreach (var o in host.Engine.AllObjects())
            if (o.Name == name && o.GetComponent<Button>() is { } b) return b;
        var shown = host.Engine.AllObjects().Where(o => o.GetComponent<Button>() is not null).Select(o => o.Name).Distinct();
        Assert.Fail("No button " + name + " is shown; there are: " + string.Join(", ", shown));
        return null!;
    }

    /// <summary>Whether a button of that name is shown.</summary>
    public static bool HasButton(this HeadlessHost host, string name) =>
        host.Engine.AllObjects().Any(o => o.Name == name && o.GetComponent<Button>() is not null);

    /// <summary>Taps the centre of the named button, wherever it is.</summary>
    public static void TapButton(this HeadlessHost host, string name) => host.TapWidget(host.Button(name).Widget!);
}
