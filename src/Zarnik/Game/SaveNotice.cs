using Zarnik.Platform.Data;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Game;

/// <summary>
/// A strip at the top of every scene that tells the player, in a sentence, while their progress is not
/// being saved (the data folder cannot be written, the saved game or the game's data could not be read, a
/// save failed and is being tried again), and for a while after the store did something once on their
/// behalf (kept a damaged save aside). It takes no taps: the game goes on underneath.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>How long a one-off sentence stays up.</summary>
    public const float NoticeSeconds = 8f;

    private GameDataStore? _store;
    private SceneObject _strip = null!;
    private Label _text = null!;
    private string? _noticeShown;
    private bool _noticeUp;

    /// <summary>Puts the strip into the running game for that store, once.</summary>
    public static SaveNotice Install(Engine engine, GameDataStore store)
    {
        var notice = engine.FindFirst<SaveNotice>();
        if (notice is null)
        {
            var canvas = UiFactory.Canvas(engine, "SaveNotice", sortOrder: 8_000, scene: engine.Scenes.Persistent);
            engine.MarkSurvivesLoads(canvas.Object);
            notice = canvas.Object.AddComponent<SaveNotice>();
        }
        notice.Watch(store);
        return notice;
    }

    /// <summary>The sentence on screen, or null when the strip is hidden.</summary>
    public string? Shown => _strip.IsOn ? _text.Text : null;

    protected override void OnCreated()
    {
        var strip = UiFactory.Panel(Object, "SaveNoticeStrip", new PanelOptions
        {
            Anchor = Anchor.Top, Y = -118, Width = 448, Height = 62, Radius = 14,
            Color = Art.Palette.Ink.WithAlpha(0.9f), TakesPointer = false,
        });
        _strip = strip.Object;
        _text = UiFactory.Label(_strip, "SaveNoticeText", "", new LabelOptions { Size = 17, Color = Color.White, Width = 420, Wrap = 54 });
        _strip.SetOn(false);
    }

    private void Watch(GameDataStore store)
    {
        if (_store == store) return;
        if (_store is not null) _store.ProblemChanged -= Refresh;
        _store = store;
        _store.ProblemChanged += Refresh;
        Refresh();
    }

    private void Refresh()
    {
        if (_store is null) return;
        if (_store.Notice is string notice && notice != _noticeShown)
        {
            _noticeShown = notice;
            _noticeUp = true;
            CancelCall(NoticeDone);
            CallAfter(NoticeDone, NoticeSeconds);
        }
        string? sentence = _store.Problem ?? (_noticeUp ? _store.Notice : null);
        if (sentence is not null) _text.Text = sentence;
        _strip.SetOn(sentence is not null);
    }

    private void NoticeDone()
    {
        _noticeUp = false;
        Refresh();
    }

    protected override void OnDestroyed()
    {
        if (_store is not null) _store.ProblemChanged -= Refresh;
    }
}
