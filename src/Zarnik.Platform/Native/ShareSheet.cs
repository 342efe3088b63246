/*
 * Builds a hidden modal dialog in code and runs one of four actions on the text and picture it was
 * last given. Install finds or creates the component on a canvas in the persistent scene, and
 * OnCreated then builds the dialog under it, switched off. Share stores the text and picture path,
 * fills the labels and switches the dialog on. The button handlers take no arguments: they read
 * that stored state, so it has to outlive the closing of the dialog. Saving goes through
 * PicturesFolder for the folder and file name.
 */
using System.Numerics;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Native;

/// <summary>
/// Sharing a text with a picture. A desktop has no share sheet, so the game shows its own chooser, "Share
/// via...", above everything: save the picture to the pictures folder, open it, copy the text, or cancel.
/// Each choice closes the chooser. Failures are logged and never stop the game.
/// </summary>
public sealed class ShareSheet : Component
{
    public const string Title = "Share via...";

    /// <summary>
    /// This and the other null! members are assigned in OnCreated, so IsOpen, Share and Close need
    /// it to have run.
    /// </summary>
    private SceneObject _dialog = null!;
    private Label _subject = null!;
    private Label _body = null!;
    private Button _save = null!, _open = null!;

    /// <summary>
    /// Starts as an in-memory clipboard, so copying works without one being supplied to Install.
    /// </summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();
    /// <summary>Where "Save to Pictures" copies to; the pictures folder unless set.</summary>
    public string? PicturesPath { get; set; }

    public bool IsOpen => _dialog.IsOn;
    public string? Text { get; private set; }
    public string? PicturePath { get; private set; }
    /// <summary>The file the last "Save to Pictures" wrote.</summary>
    public string? LastSavedPath { get; private set; }

    public Button SaveButton => _save;
    public Button OpenButton => _open;
    public Button CopyButton { get; private set; } = null!;
    public Button CancelButton { get; private set; } = null!;

    /// <summary>Puts the chooser into the running game, once; a clipboard given replaces the one it has.</summary>
    public static ShareSheet Install(Engine engine, IClipboard? clipboard = null)
    {
        // An existing sheet is reused, so repeated calls build no second dialog, and a null
        // clipboard leaves the current one in place.
        var sheet = engine.FindFirst<ShareSheet>();
        if (sheet is null)
        {
            var canvas = UiFactory.Canvas(engine, "ShareSheet", sortOrder: 9_000, scene: engine.Scenes.Persistent);
            engine.MarkSurvivesLoads(canvas.Object);
            sheet = canvas.Object.AddComponent<ShareSheet>();
        }
        if (clipboard is not null) sheet.Clipboard = clipboard;
        return sheet;
    }

    protected internal override void OnCreated()
    {
        _dialog = UiFactory.Node(Object, "Dialog");
        // Made before the card and given no click handler, so only the buttons close the chooser.
        var shade = UiFactory.Panel(_dialog, "Shade", new PanelOptions { Width = 480, Height = 2400, Color = new Color(0.05f, 0.07f, 0.12f, 0.55f), Radius = 0 });
        shade.TakesTaps = true;
        var card = UiFactory.Panel(_dialog, "Card", new PanelOptions { Width = 400, Height = 440, Color = Color.Hex(0xFDFBF5), Radius = 22 });
        card.BorderColor = Color.Hex(0xE0D6C0);
        card.BorderWidth = 2;
        var title = UiFactory.Label(card.Object, "Title", Title, new LabelOptions { Y = 186, Size = 26, Color = Color.Hex(0x1B1F2A), Width = 360 });
        title.Bold = true;
        _subject = UiFactory.Label(card.Object, "Subject", "", new LabelOptions { Y = 150, Size = 18, Color = Color.Hex(0x1B1F2A), Width = 360 });
        _body = UiFactory.Label(card.Object, "Body", "", new LabelOptions { Y = 100, Size = 15, Color = Color.Hex(0x5A6070), Width = 360 });
        _body.Wrap = true;
        _body.Size = new Vector2(360, 60);
        var dark = Color.Hex(0x1B1F2A);
        // The three main buttons are 52 high and step down by 62 (36, -26, -88), which leaves 10
        // between neighbours; keep that step when adding or resizing one.
        _save = UiFactory.Button(card.Object, "SaveToPictures", "Save to Pictures", new ButtonOptions { Y = 36, Width = 320, Height = 52, Color = Color.Hex(0x2E9B5F), OnClick = SaveToPictures });
        _open = UiFactory.Button(card.Object, "Open", "Open", new ButtonOptions { Y = -26, Width = 320, Height = 52, Color = Color.Hex(0x3A78C2), OnClick = OpenPicture });
        CopyButton = UiFactory.Button(card.Object, "CopyText", "Copy text", new ButtonOptions { Y = -88, Width = 320, Height = 52, Color = Color.Hex(0xE9A23B), OnClick = CopyText, TextColor = dark });
        CancelButton = UiFactory.Button(card.Object, "Cancel", "Cancel", new ButtonOptions { Y = -166, Width = 200, Height = 48, Color = Color.Hex(0xB8BEC9), OnClick = Close, TextColor = dark });
        _dialog.SetOn(false);
    }

    /// <summary>Opens the chooser for a text and, when given, a picture file.</summary>
    public void Share(string text, string? picturePath, string subject = "")
    {
        Text = text ?? "";
        // An empty path is stored as null, so "no picture" has a single form.
        PicturePath = string.IsNullOrEmpty(picturePath) ? null : picturePath;
        _subject.Text = subject;
        _body.Text = Text;
        // A missing file only disables Save and Open; copying the text still works.
        bool hasPicture = PicturePath is not null && File.Exists(PicturePath);
        _save.Interactable = hasPicture;
        _open.Interactable = hasPicture;
        _dialog.SetOn(true);
    }

    public void Close()
    {
        // Only hides the dialog: Text and PicturePath stay until the next Share.
        _dialog.SetOn(false);
    }

    private void SaveToPictures()
    {
        // Closing comes first so that the early return and the failure path also leave the chooser
        // closed.
        Close();
        // Checked again because the file may have gone since Share enabled the button.
        if (PicturePath is null || !File.Exists(PicturePath))
        {
            Log.Warning("Share: there is no picture to save.");
            return;
        }
        string folder = PicturesPath ?? PicturesFolder.DefaultPath();
        try
        {
            Directory.CreateDirectory(folder);
            // The name is cleaned before the free path is sought: "shot 1.png" becomes
            // "shot_1.png", and if that exists, "shot_1-1.png".
            string target = PicturesFolder.FreePath(folder, PicturesFolder.SafeFileName(Path.GetFileName(PicturePath), Engine.Services.Identity.PhotoFallbackName));
            AtomicFile.WriteAllBytes(target, File.ReadAllBytes(PicturePath));
            // Set only after the write succeeds, so a failed save keeps the previous path.
            LastSavedPath = target;
            Log.Info("Share: saved to " + target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Share: the picture could not be saved to " + folder + ": " + e.Message);
        }
    }

    private void OpenPicture()
    {
        Close();
        if (PicturePath is null || !File.Exists(PicturePath))
        {
            Log.Warning("Share: there is no picture to open.");
            return;
        }
        Engine.UrlOpener.OpenURL(new Uri(Path.GetFullPath(PicturePath)).AbsoluteUri);
    }

    private void CopyText()
    {
        Close();
        try
        {
            // Clipboard can be any implementation, so whatever it throws except
            // OutOfMemoryException is logged below rather than passed to the button's caller.
            Clipboard.SetText(Text ?? "");
            Log.Info("Share: text copied");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Share: the text could not be copied: " + e.Message);
        }
    }
}
