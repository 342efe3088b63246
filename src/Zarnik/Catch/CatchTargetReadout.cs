using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Catch;

/// <summary>Shows the wild dragon's name and combat power.</summary>
internal sealed class CatchTargetReadout : Component
{
    public CatchRange? Range;
    public Label? Title, Power;
    /// <summary>The caught card's line, which names the dragon once it is known.</summary>
    public Label? Caught;
    private VezizivInfo? _shown;

    protected override void OnFrame()
    {
        var info = Range?.vezizivInfo;
        if (info is null || ReferenceEquals(info, _shown)) return;
        _shown = info;
        if (Title is not null) Title.Text = info.Name ?? "";
        if (Power is not null) Power.Text = "CP " + info.Cp + " · Lv " + info.VezizivLevel;
        if (Caught is not null && !string.IsNullOrEmpty(info.Name))
            Caught.Text = info.Name + " is on its way home. Find it in its nest and feed it candy.";
    }
}
