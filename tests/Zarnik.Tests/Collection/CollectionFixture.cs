using System.Text.Json;
using System.Text.Json.Nodes;
using Zarnik.Collection;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Collection;

/// <summary>A launch into the collection's panels, with earlier catches and stocks left in save.json.</summary>
public sealed class CollectionFixture : IDisposable
{
    private readonly GameFixture _game;

    /// <param name="dragons">species id → the saved dragon's fields.</param>
    /// <param name="user">fields of the player record.</param>
    public CollectionFixture(Dictionary<int, Dictionary<string, object>> dragons, Dictionary<string, object>? user = null)
    {
        _game = new GameFixture();
        var save = new SaveFile();
        foreach (var (k, v) in user ?? new()) save.User(k, v);
        foreach (var (id, fields) in dragons)
        {
            save.Nest(id);
            foreach (var (k, v) in fields) save.DragonField(id, k, v);
        }
        save.WriteTo(_game.Folder);
        Engine.Scenes.LoadScene(SceneNames.Collection);
        Host.RunFrames(3);
    }

    public HeadlessHost Host => _game.Host;
    public Engine Engine => _game.Engine;
    public string SavePath => Path.Combine(_game.Folder, GameDataManager.SaveFileName);
    public VezizivCollection List => Engine.FindFirst<VezizivCollection>()!;
    public UIVezizivInfoPanelController Panel => Engine.FindFirst<UIVezizivInfoPanelController>()!;
    public User User => GameDataManager.Of(Engine)!.getUser();

    /// <summary>A saved field as the file on disk holds it now.</summary>
    public JsonNode? Saved(string item, string field) => JsonNode.Parse(File.ReadAllText(SavePath))?[item]?[field];

    /// <summary>Taps the icon of a species and lets the panel slide up.</summary>
    public void OpenIcon(string dragonName)
    {
        var icon = List.Icons.Single(i => i.Record!.name == dragonName);
        Host.TapWidget(icon.GetComponent<Widget>()!);
        Host.RunSeconds(0.5f);
    }

    public void Click(string name)
    {
        var b = Engine.AllObjects().First(o => o.Name == name && o.GetComponent<Button>() is not null && o.IsOnInTree).GetComponent<Button>()!;
        Host.TapWidget(b.Widget!);
    }

    public void Dispose() => _game.Dispose();
}
