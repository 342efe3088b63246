using System.Globalization;
using Zarnik.Platform.Data;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Game;

/// <summary>
/// A label that shows the stock of one item, kept right by the store's change event: written at its first
/// frame, again each time it comes on, and from then on whenever the item's field takes a new value (also
/// while it is hidden). Nothing is read each frame. This is the one way a count reaches the screen.
/// </summary>
public sealed class StockReadout : Component
{
    public Label? Count;
    public Item Item;
    /// <summary>Put before the number ("x" for "x12").</summary>
    public string Prefix = "";
    /// <summary>Told the stock each time it is shown, for what else follows the count (a card's title).</summary>
    public Action<int>? Then;

    private GameDataStore? _store;
    private string _field = "";
    private bool _started;

    /// <summary>
    /// Shows the stock of <paramref name="item"/> in <paramref name="label"/> from now on; a label already
    /// showing that item keeps its readout.
    /// </summary>
    public static StockReadout Bind(Label label, Item item, string prefix = "", Action<int>? then = null)
    {
        var readout = label.Object.GetComponent<StockReadout>();
        if (readout is null || readout.Item != item) readout = label.Object.AddComponent<StockReadout>();
        readout.Count = label;
        readout.Item = item;
        readout.Prefix = prefix;
        if (then is not null) readout.Then = then;
        readout._field = Items.Of(item).Field;
        // Built with its scene, it shows at its first frame, once the saved data is in.
        if (readout._started) readout.Show();
        return readout;
    }

    protected override void OnEnabled() => Show();

    protected override void OnFirstFrame()
    {
        _started = true;
        Show();
    }

    protected override void OnDestroyed()
    {
        if (_store is not null) _store.Written -= OnWritten;
        _store = null;
    }

    private void OnWritten(DataRecord record, string field)
    {
        if (field == _field && record is User) Show();
    }

    private void Show()
    {
        if (Count is null || GameDataManager.Of(Engine) is not { userData: not null } data) return;
        if (_store is null)
        {
            _store = data.Store;
            _store.Written += OnWritten;
        }
        int n = data.Stock(Item);
        Count.Text = Prefix + n.ToString(CultureInfo.InvariantCulture);
        Then?.Invoke(n);
    }
}
