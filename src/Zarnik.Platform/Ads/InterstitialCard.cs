/*
 * Shows one house ad as a centred card and holds the player there until a minimum time has passed.
 * Build must run before Tick, since it creates the widgets Tick updates. Tick advances the clock
 * and unlocks the button, a tap or Escape then only marks the ad finished, and the closed callback
 * waits for AfterClose.
 */
using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Ads;

/// <summary>
/// An interstitial: a card for a house ad over the dimmed game. Its close button counts down and can be
/// used (or Escape pressed) once <see cref="AdFormats.InterstitialCloseAfter"/> seconds have passed.
/// </summary>
internal sealed class InterstitialCard : FullScreenAd
{
    private readonly HouseAd _ad;
    private readonly Action _closed;
    private Button _close = null!;
    private Sprite _root = null!;

    public InterstitialCard(HouseAd ad, Action closed)
    {
        _ad = ad;
        _closed = closed;
    }

    public override AdShowing Kind => AdShowing.Interstitial;

    /// <summary>
    /// Null during the countdown, so a caller never receives a button that cannot close the ad yet.
    /// </summary>
    public override Button? Control => CanClose ? _close : null;

    private bool CanClose => Elapsed >= AdFormats.InterstitialCloseAfter;

    public override void Build(Sprite root, Vector2 screen)
    {
        _root = root;
        root.Color = Color.Black.WithAlpha(0.85f);
        float h = MathF.Min(600f, screen.Y - 40f);
        var card = UiFactory.Panel(root.Object, "Card", new PanelOptions { Width = 420, Height = h, Color = _ad.Background, Radius = 24 });
        card.GradientBottom = Color.Lerp(_ad.Background, Color.Black, 0.35f);
        var o = card.Object;
        float top = h / 2;
        AdWidgets.Badge(o, -175, top - 28);
        // The picture hangs 60 units below the card's top edge. With h = 600 its size is 300 and
        // its centre is 300 - 60 - 150 = 90.
        AdWidgets.Picture(o, "Picture", _ad.Picture, 0, top - 60 - MathF.Min(300, h * 0.5f) / 2, MathF.Min(300, h * 0.5f));
        AdWidgets.Text(o, "Name", _ad.Name, 0, -top + 200, 34, Color.White, 380, bold: true);
        AdWidgets.Text(o, "Tagline", _ad.Tagline, 0, -top + 140, 21, Color.White.WithAlpha(0.85f), 360, wrap: true);
        var cta = UiFactory.Panel(o, "CallToAction", new PanelOptions { Y = -top + 60, Width = 240, Height = 54, Color = _ad.Accent, Radius = 27 });
        cta.TakesTaps = false;
        AdWidgets.Text(cta.Object, "Label", _ad.CallToAction, 0, 0, 22, AdWidgets.Ink, 230, bold: true);
        _close = UiFactory.Button(o, "Close", Countdown(), new ButtonOptions { X = 158, Y = top - 30, Width = 92, Height = 40, Color = Color.Black.WithAlpha(0.45f), OnClick = TryClose, TextColor = Color.White, FontSize = 20 });
        _close.Interactable = false;
    }

    public override void Tick(float dt, bool escape, Vector2 screen)
    {
        Elapsed += dt;
        // Reapplied on each tick so the dimming follows a change of screen size; the card keeps
        // the height chosen in Build.
        _root.Size = screen;
        if (CanClose)
        {
            // Makes the unlock and the caption change happen once rather than on every later tick.
            if (!_close.Interactable)
            {
                _close.Interactable = true;
                AdWidgets.SetCaption(_close, "Close");
            }
            if (escape) TryClose();
        }
        else AdWidgets.SetCaption(_close, Countdown());
    }

    /// <summary>
    /// Rounding up means 0 is not shown while waiting: at 2.1 seconds elapsed, 0.9 remains and
    /// reads "1".
    /// </summary>
    private string Countdown() =>
        ((int)MathF.Ceiling(AdFormats.InterstitialCloseAfter - Elapsed)).ToString(CultureInfo.InvariantCulture);

    private void TryClose()
    {
        // Checks the time itself, so the rule holds for taps and Escape alike, whatever state the
        // button is in.
        if (CanClose) Finished = true;
    }

    public override void AfterClose() => _closed();
}
