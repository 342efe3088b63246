using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Device;

/// <summary>
/// The in-game question for a runtime permission: "Allow (the product) to use … ?" with Allow and Deny. It sits
/// above everything, survives scene loads, and shows one request at a time until each is answered. The
/// game carries on underneath; nothing waits for the answer.
/// </summary>
public sealed class PermissionPrompt : Component
{
    private SceneObject _dialog = null!;
    private Label _question = null!;
    private Label _detail = null!;
    private string? _showing;

    /// <summary>Puts the prompt into the running game, once.</summary>
    public static PermissionPrompt Install(Engine engine)
    {
        var existing = engine.FindFirst<PermissionPrompt>();
        if (existing is not null) return existing;
        var canvas = UiFactory.Canvas(engine, "PermissionPrompt", sortOrder: 10_000, scene: engine.Scenes.Persistent);
        engine.MarkSurvivesLoads(canvas.Object);
        return canvas.Object.AddComponent<PermissionPrompt>();
    }

    protected internal override void OnCreated()
    {
        var root = Object;
        _dialog = UiFactory.Node(root, "Dialog");
        var shade = UiFactory.Panel(_dialog, "Shade", new PanelOptions { Width = 480, Height = 2400, Color = new Color(0.05f, 0.07f, 0.12f, 0.55f), Radius = 0 });
        shade.FillCanvas = true;
        shade.TakesTaps = true; // the game under the prompt takes no taps while it shows
        var card = UiFactory.Panel(_dialog, "Card", new PanelOptions { Width = 400, Height = 250, Color = Color.Hex(0xFDFBF5), Radius = 22 });
        card.BorderColor = Color.Hex(0xE0D6C0);
        card.BorderWidth = 2;
        _question = UiFactory.Label(card.Object, "Question", "", new LabelOptions { Y = 62, Color = Color.Hex(0x1B1F2A), Width = 360 });
        _question.Bold = true;
        _question.Wrap = true;
        _question.Size = new Vector2(360, 70);
        _detail = UiFactory.Label(card.Object, "Detail", "", new LabelOptions { Y = 2, Size = 17, Color = Color.Hex(0x5A6070), Width = 360 });
        _detail.Wrap = true;
        _detail.Size = new Vector2(360, 46);
        UiFactory.Button(card.Object, "Deny", "Deny", new ButtonOptions { X = -95, Y = -78, Color = Color.Hex(0xB8BEC9), OnClick = () => Answer(false), TextColor = Color.Hex(0x1B1F2A) }).Cancels = true;
        UiFactory.Button(card.Object, "Allow", "Allow", new ButtonOptions { X = 95, Y = -78, Color = Color.Hex(0x2E9B5F), OnClick = () => Answer(true) });
        _dialog.SetOn(false);
    }

    protected internal override void OnFrame()
    {
        var pending = Engine.Permissions.Pending;
        string? next = pending.Count > 0 ? pending[0] : null;
        if (next == _showing) return;
        _showing = next;
        _dialog.SetOn(next is not null);
        if (next is null) return;
        string what = Permissions.Describe(next);
        string product = Engine.Services.Identity.Name;
        _question.Text = "Allow " + product + " to use this device's " + what + "?";
        _detail.Text = what == "location"
            ? "Your position places you on the map, near supply points and wild dragons."
            : what == "camera"
                ? "The camera shows the wild dragon in the world around you."
                : product + " asks for: " + next;
    }

    private void Answer(bool granted)
    {
        if (_showing is null) return;
        Engine.Permissions.Answer(_showing, granted);
    }
}
