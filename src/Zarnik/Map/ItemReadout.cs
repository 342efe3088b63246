using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>Keeps a HUD count (balls or candy) in step with the player's record.</summary>
public sealed class ItemReadout : Component
{
    public Label? Count;
    public bool Candy;
    private int _shown = int.MinValue;

    protected override void OnFrame()
    {
        var user = GameDataManager.Of(Engine)?.getUser();
        if (user is null || Count is null) return;
        int c = Candy ? user.User_close_candy : user.User_vezizivball;
        if (c == _shown) return;
        _shown = c;
        Count.Text = c.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
