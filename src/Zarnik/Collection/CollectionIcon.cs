using System.Globalization;
using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Collection;

/// <summary>One dragon's icon in the collection list: it knows the saved dragon it stands for.</summary>
public sealed class CollectionIcon : Component
{
    public vezizivData? Record;
    public Label? NameLabel, LevelLabel;

    /// <summary>Shows the record's name and level again.</summary>
    public void Refresh()
    {
        if (Record is null) return;
        if (NameLabel is not null) NameLabel.Text = Record.name ?? "";
        if (LevelLabel is not null) LevelLabel.Text = "Lv " + Record.Level.ToString(CultureInfo.InvariantCulture);
    }
}
