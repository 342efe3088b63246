using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Dragons;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Collection;

/// <summary>
/// The list of caught dragons: one icon a dragon, in a grid, made from the saved records each time the
/// list opens. A tap on an icon slides the dragon's panel up and hands it the dragon, its icon and the grid.
/// </summary>
public sealed class VezizivCollection : Component
{
    /// <summary>The list's root, hidden while closed.</summary>
    public SceneObject? ListPanel;
    /// <summary>Holds the icons and lays them out.</summary>
    public Grid? IconGrid;
    /// <summary>Said when there is no dragon to show.</summary>
    public SceneObject? EmptyNote;
    public UIVezizivInfoPanelController? InfoPanel;
    /// <summary>What the panel shows; put away while it rests out of sight.</summary>
    public SceneObject? InfoContent;
    /// <summary>The panel's height when it is in view.</summary>
    public float InfoShownY;
    /// <summary>Seconds the panel takes to slide up.</summary>
    public float SlideTime = 0.25f;

    private readonly List<CollectionIcon> _icons = new();
    private readonly List<SceneObject> _steppedAside = new();
    private bool _open;

    public bool IsOpen => _open;
    public IReadOnlyList<CollectionIcon> Icons => _icons;

    protected override void OnCreated()
    {
        GameSession.Of(Engine).updateIconInfo += RefreshIcons;
        var turner = Object.AddComponent<PageTurner>();
        // Not while a question of the panel (power up? let it go?) is open over it.
        turner.When = () => InfoPanel is { iconTrans: not null } p && p.ConfirmPowerUp is not { IsOn: true } && p.ConfirmFreed is not { IsOn: true };
        turner.OnTurn = StepInfo;
    }

    protected override void OnDestroyed()
    {
        if (GameSession.Find(Engine) is { } session) session.updateIconInfo -= RefreshIcons;
    }

    /// <summary>Shows the list with an icon for every species whose nest holds its dragon.</summary>
    public void Open()
    {
        var data = GameDataManager.Of(Engine);
        if (data is null || ListPanel is null || IconGrid is null) return;
        ClearIcons();
        var nests = data.Store.MakeAll<NestData>(SchemaKeys.NestData);
        var dragons = data.getVezizivDataList();
        for (int i = 0; i < nests.Count && i < dragons.Count; i++)
            if (nests[i].HaveDragon) _icons.Add(MakeIcon(dragons[i], i));
        EmptyNote?.SetOn(_icons.Count == 0);
        _open = true;
        ListPanel.SetOn(true);
        IconGrid.Reposition();
    }

    public void Close()
    {
        ClearIcons();
        _open = false;
        ListPanel?.SetOn(false);
    }

    /// <summary>
    /// The list steps aside while a dragon's panel is up: the model's window in that panel shows the world
    /// beneath the interface, and the list would cover it. The panel lets go of its icon when it closes.
    /// </summary>
    protected override void OnFrame()
    {
        if (InfoPanel is not null && InfoContent is not null && InfoContent.IsOn && InfoPanel.iconTrans is null
            && MathF.Abs(InfoPanel.Object.Position.Y - InfoPanel.defaultYPos) < 0.5f)
            InfoContent.SetOn(false);
        bool infoUp = InfoPanel is not null && InfoPanel.iconTrans is not null;
        StepAside(infoUp);
        if (!_open || ListPanel is null) return;
        if (ListPanel.IsOn == infoUp) ListPanel.SetOn(!infoUp);
        // The last dragon let go leaves the list saying it is empty.
        bool none = true;
        foreach (var icon in _icons)
            if (!icon.IsDestroyed && icon.Object.IsOn) { none = false; break; }
        if (EmptyNote is not null && EmptyNote.IsOn != none) EmptyNote.SetOn(none);
    }

    /// <summary>
    /// The rest of the interface on the same canvas steps aside too while a dragon's panel is up, so nothing
    /// shows through the model's window; it comes back as it was when the panel goes.
    /// </summary>
    private void StepAside(bool aside)
    {
        if (aside == (_steppedAside.Count > 0)) return;
        if (aside)
        {
            var canvas = Object.Parent;
            if (canvas is null) return;
            foreach (var o in canvas.Children)
                if (o != Object && o.IsOn) _steppedAside.Add(o);
            foreach (var o in _steppedAside) o.SetOn(false);
        }
        else
        {
            foreach (var o in _steppedAside)
                if (!o.IsDestroyed) o.SetOn(true);
            _steppedAside.Clear();
        }
    }

    /// <summary>Opens the dragon's panel for the icon.</summary>
    public void ShowInfo(CollectionIcon icon)
    {
        if (InfoPanel is null || icon.Record is null || icon.IsDestroyed) return;
        InfoContent?.SetOn(true);
        InfoPanel.iconTrans = icon.Object;
        InfoPanel.uiGrid = IconGrid?.Object;
        InfoPanel.InitVezizivInfoUI(icon.Record);
        var p = InfoPanel.Object.Position;
        InfoPanel.Object.TweenMove(new Vector3(p.X, InfoShownY, p.Z), SlideTime).SetEase(Ease.OutCubic);
    }

    /// <summary>
    /// With a dragon's panel up, shows the next dragon of the list (<paramref name="step"/> 1) or the one before
    /// (-1), round the list: what the page keys do here.
    /// </summary>
    public void StepInfo(int step)
    {
        if (InfoPanel?.iconTrans is not { } shown) return;
        var live = _icons.Where(i => !i.IsDestroyed && i.Object.IsOn && i.Record is not null).ToList();
        int at = live.FindIndex(i => i.Object == shown);
        if (at < 0 || live.Count < 2) return;
        ShowInfo(live[((at + step) % live.Count + live.Count) % live.Count]);
    }

    private void RefreshIcons()
    {
        foreach (var icon in _icons)
            if (!icon.IsDestroyed) icon.Refresh();
    }

    private void ClearIcons()
    {
        foreach (var icon in _icons)
            if (!icon.IsDestroyed)
            {
                icon.Object.SetOn(false);
                Engine.Destroy(icon.Object);
            }
        _icons.Clear();
    }

    private CollectionIcon MakeIcon(vezizivData record, int speciesId)
    {
        var grid = IconGrid!.Object;
        var sp = DragonSpecies.Of(speciesId);
        var cellW = IconGrid.CellSize.X;
        var back = UiFactory.Panel(grid, "Icon " + (record.name ?? sp.Name), new PanelOptions { Width = cellW - 6, Height = IconGrid.CellSize.Y - 6, Color = Color.Lerp(sp.Skin, Color.White, 0.72f), Radius = 20 });
        back.BorderColor = sp.SkinDark.WithAlpha(0.6f);
        back.BorderWidth = 2;
        var o = back.Object;
        var disc = UiFactory.Panel(o, "Disc", new PanelOptions { Y = 18, Width = 92, Height = 92, Color = Color.Lerp(sp.Skin, Color.White, 0.35f), Radius = 0 });
        disc.Shape = SpriteShape.Circle;
        disc.TakesTaps = false;
        UiFactory.Picture(disc.Object, "Head", HudIcons.DragonHead(speciesId), new PictureOptions { Size = 84 });
        var name = UiFactory.Label(o, "Name", "", new LabelOptions { Y = -44, Size = 18, Color = Palette.Ink, Width = cellW - 10 });
        name.Bold = true;
        var level = UiFactory.Label(o, "Level", "", new LabelOptions { Y = -64, Size = 15, Color = Palette.InkSoft, Width = cellW - 10 });
        var icon = o.AddComponent<CollectionIcon>();
        icon.Record = record;
        icon.NameLabel = name;
        icon.LevelLabel = level;
        icon.Refresh();
        var button = o.AddComponent<Button>();
        button.OnClick.Add(() => ShowInfo(icon));
        return icon;
    }
}
