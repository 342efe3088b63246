using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Ads;

/// <summary>
/// Where the simulated networks' ads appear: a canvas far above the game in the persistent scene. Full-screen
/// ads take their turn one after another; the banners of the primary network sit at the top and the bottom.
/// Times are real seconds, so a paused game still lets the player finish an ad.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int CanvasSortOrder = 10000;

    private readonly object _gate = new();
    private readonly Queue<FullScreenAd> _waiting = new();
    private FullScreenAd? _current;
    private Sprite? _currentRoot;
    private BannerStrip? _top;
    private BannerStrip? _bottom;

    internal AdRuntime Runtime = null!;


    /// <summary>The full-screen ad on screen now.</summary>
    public AdShowing Showing => _current?.Kind ?? AdShowing.None;

    /// <summary>Seconds the current full-screen ad has been on screen.</summary>
    public float ShowingFor => _current?.Elapsed ?? 0f;

    /// <summary>The close or skip button of the current ad, while the player may use it.</summary>
    public Button? ControlButton => _current?.Control;

    /// <summary>The full-screen ad's root widget (tapping it counts as a click on the ad).</summary>
    public Widget? FullScreenWidget => _currentRoot;

    public int Waiting
    {
        get { lock (_gate) return _waiting.Count; }
    }

    /// <summary>The banner strip on screen at a position, or null.</summary>
    public Sprite? BannerAt(BannerPosition position)
    {
        var strip = position == BannerPosition.Top ? _top : _bottom;
        return strip is { IsShown: true } ? strip.Sprite : null;
    }

    internal void Enqueue(FullScreenAd ad)
    {
        lock (_gate) _waiting.Enqueue(ad);
    }

    protected internal override void OnFrame()
    {
        var screen = new Vector2(Engine.Screen.UiWidth, Engine.Screen.UiHeight);
        if (_current is null) StartNext(screen);
        else
        {
            _current.Tick(Time.UnscaledDeltaTime, Input.GetKeyDown(Key.Escape), screen);
            if (_current.Finished)
            {
                var done = _current;
                _current = null;
                _currentRoot!.Object.SetOn(false);
                Engine.Destroy(_currentRoot.Object);
                _currentRoot = null;
                done.AfterClose();
            }
        }
        UpdateBanners(screen);
    }

    private void StartNext(Vector2 screen)
    {
        FullScreenAd? next;
        lock (_gate)
        {
            if (!_waiting.TryDequeue(out next)) return;
        }
        var root = UiFactory.Panel(Object, "FullScreenAd", new PanelOptions { Width = screen.X, Height = screen.Y, Color = Color.Black, Radius = 0 });
        root.Depth = 10;
        next.Build(root, screen);
        _current = next;
        _currentRoot = root;
        next.Started?.Invoke();
    }

    private void UpdateBanners(Vector2 screen)
    {
        float height = Math.Max(8f, Runtime.Simulation.BannerHeight());
        (_top ??= new BannerStrip(Object, BannerPosition.Top)).Update(Runtime.Primary.VisibleBanner(BannerPosition.Top), height, screen);
        (_bottom ??= new BannerStrip(Object, BannerPosition.Bottom)).Update(Runtime.Primary.VisibleBanner(BannerPosition.Bottom), height, screen);
    }
}

/// <summary>A banner on screen: a strip the whole width of the screen showing a house ad.</summary>
internal sealed class BannerStrip
{
    private readonly SceneObject _parent;
    private readonly BannerPosition _position;
    private HouseAd? _shown;
    private float _height;

    public BannerStrip(SceneObject parent, BannerPosition position)
    {
        _parent = parent;
        _position = position;
    }

    public Sprite? Sprite { get; private set; }

    public bool IsShown => Sprite is { IsShown: true };

    public void Update(PrimaryBanner? banner, float height, Vector2 screen)
    {
        var content = banner?.Content;
        if (content is null)
        {
            Sprite?.Object.SetOn(false);
            return;
        }
        if (Sprite is null || content != _shown || height != _height) Build(content, height);
        float y = _position == BannerPosition.Top ? screen.Y / 2 - height / 2 : -screen.Y / 2 + height / 2;
        Sprite!.Object.LocalPosition = new Vector3(0, y, 0);
        Sprite.Object.SetOn(true);
    }

    private void Build(HouseAd ad, float height)
    {
        if (Sprite is not null) Sprite.Object.Engine.DestroyNow(Sprite.Object);
        _shown = ad;
        _height = height;
        Sprite = UiFactory.Panel(_parent, _position == BannerPosition.Top ? "TopBanner" : "BottomBanner", new PanelOptions { Width = UiCanvas.ReferenceWidth, Height = height, Color = ad.Background, Radius = 0 });
        Sprite.GradientBottom = Color.Lerp(ad.Background, Color.Black, 0.3f);
        var o = Sprite.Object;
        float pic = height - 6;
        AdWidgets.Picture(o, "Picture", ad.Picture, -240 + 6 + pic / 2, 0, pic);
        float textX = -240 + 14 + pic;
        float size = Math.Clamp(height * 0.36f, 10f, 30f);
        bool tagline = height >= 40;
        var name = AdWidgets.Text(o, "Name", ad.Name, 0, tagline ? height * 0.16f : 0, size, Color.White, 300, bold: true);
        name.Align = TextAlign.Left;
        name.Pivot = new Vector2(0, 0.5f);
        name.Object.LocalPosition = new Vector3(textX, name.Object.LocalPosition.Y, 0);
        if (tagline)
        {
            var line = AdWidgets.Text(o, "Tagline", ad.Tagline, 0, -height * 0.2f, size * 0.62f, Color.White.WithAlpha(0.8f), 330);
            line.Align = TextAlign.Left;
            line.Pivot = new Vector2(0, 0.5f);
            line.Object.LocalPosition = new Vector3(textX, line.Object.LocalPosition.Y, 0);
        }
        AdWidgets.Badge(o, 240 - 30, 0, Math.Clamp(height / 40f, 0.5f, 1.2f));
    }
}
