/*
 * Plays a simulated video ad whose whole picture is worked out from the elapsed time. VideoRules
 * says when the player may leave; VideoAd creates its widgets in Build, which must run before
 * Tick, Control or anything else that touches them. Each Tick advances the clock, raises PlayedOut
 * at the end, then lays out, animates and refreshes the widgets. The button or Escape leads to
 * Use, which records how the video ended and sets Finished, and AfterClose passes that end on to
 * Ended.
 */
using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Ads;

/// <summary>How a video ad ended.</summary>
internal enum VideoEnd { Completed, Skipped, ClosedEarly }

/// <summary>What the player may do while a video plays.</summary>
internal sealed record VideoRules(bool CanCloseEarly, float? SkipAfter, bool Rewarded)
{
    /// <summary>The primary network's rewarded ad: closable at any time, paying only when played out.</summary>
    public static readonly VideoRules PrimaryRewarded = new(true, null, true);
    /// <summary>A video that may be skipped after a few seconds.</summary>
    public static readonly VideoRules Skippable = new(false, AdFormats.SkipAfter, false);
    /// <summary>A rewarded video that plays to its end.</summary>
    public static readonly VideoRules Unskippable = new(false, null, true);
}

/// <summary>
/// A full-screen "video": a house ad animated by code for <see cref="AdFormats.VideoSeconds"/> seconds with a
/// progress bar and a countdown, then an end card. The close or skip button appears when the rules allow it;
/// Escape does the same as that button.
/// </summary>
internal sealed class VideoAd : FullScreenAd
{
    private readonly HouseAd _ad;
    private readonly VideoRules _rules;
    private readonly List<Sprite> _sparks = new();
    private Sprite _root = null!;
    private Sprite _picture = null!;
    private FilledImage _progress = null!;
    private Label _countdown = null!;
    private Button _control = null!;
    private SceneObject _endCard = null!;
    private SceneObject _stage = null!;
    /// <summary>
    /// Set once and not cleared, so PlayedOut is raised a single time and leaving afterwards counts
    /// as Completed.
    /// </summary>
    private bool _playedOut;
    /// <summary>
    /// Written by Use just before it sets Finished, and read by AfterClose.
    /// </summary>
    private VideoEnd _end;

    public VideoAd(HouseAd ad, VideoRules rules)
    {
        _ad = ad;
        _rules = rules;
    }

    /// <summary>
    /// Raised by a tap on the ad's body. It can come more than once and does not end the video.
    /// </summary>
    public Action? Clicked { get; init; }
    /// <summary>The video reached its end.</summary>
    public Action? PlayedOut { get; init; }
    /// <summary>The player left the video.</summary>
    public Action<VideoEnd>? Ended { get; init; }

    public override AdShowing Kind => _rules.CanCloseEarly ? AdShowing.RewardedAd : AdShowing.Video;

    /// <summary>
    /// Null while the button is hidden, which is also what stops Escape from working before the
    /// player may leave.
    /// </summary>
    public override Button? Control => _control.Object.IsOn ? _control : null;

    /// <summary>
    /// False when the rules set no skip time, whatever the elapsed time.
    /// </summary>
    private bool MaySkip => _rules.SkipAfter is float s && Elapsed >= s;

    public override void Build(Sprite root, Vector2 screen)
    {
        _root = root;
        root.Color = _ad.Background;
        root.GradientBottom = Color.Lerp(_ad.Background, Color.Black, 0.5f);
        // The root itself is the tap target, so the decorations placed on it switch TakesTaps off
        // to let taps through to it. A pressed scale of 1 keeps the full screen from changing size
        // under a tap.
        var body = root.Object.AddComponent<Button>();
        body.PressedScale = 1f;
        body.AddListener(() => Clicked?.Invoke());

        _stage = UiFactory.Node(root.Object, "Stage");
        // The circles grow with their index: 36, 50, 64, 78 and 92 across. Animate moves them by
        // the same index.
        for (int i = 0; i < 5; i++)
        {
            var spark = UiFactory.Panel(_stage, "Spark" + i, new PanelOptions { Width = 36 + 14 * i, Height = 36 + 14 * i, Color = _ad.Accent.WithAlpha(0.22f), Radius = 0 });
            spark.Shape = SpriteShape.Circle;
            spark.TakesTaps = false;
            _sparks.Add(spark);
        }
        _picture = AdWidgets.Picture(_stage, "Picture", _ad.Picture, 0, 70, 260);
        AdWidgets.Text(_stage, "Name", _ad.Name, 0, -110, 38, Color.White, 440, bold: true);
        AdWidgets.Text(_stage, "Tagline", _ad.Tagline, 0, -165, 22, Color.White.WithAlpha(0.85f), 400, wrap: true);
        var cta = UiFactory.Panel(_stage, "CallToAction", new PanelOptions { Y = -235, Width = 250, Height = 54, Color = _ad.Accent, Radius = 27 });
        cta.TakesTaps = false;
        AdWidgets.Text(cta.Object, "Label", _ad.CallToAction, 0, 0, 22, AdWidgets.Ink, 240, bold: true);

        // Built up front but kept off until Tick sees the video reach its end.
        _endCard = UiFactory.Node(root.Object, "EndCard");
        var panel = UiFactory.Panel(_endCard, "Panel", new PanelOptions { Width = 380, Height = 200, Color = Color.Black.WithAlpha(0.8f), Radius = 20 });
        panel.TakesTaps = false;
        AdWidgets.Text(panel.Object, "Thanks", "Thanks for watching!", 0, 30, 30, Color.White, 360, bold: true);
        AdWidgets.Text(panel.Object, "Note", _rules.Rewarded ? "Your reward is on its way." : _ad.Name, 0, -25, 22, Color.White.WithAlpha(0.85f), 360);
        _endCard.SetOn(false);

        _progress = UiFactory.Node(root.Object, "Progress").AddComponent<FilledImage>();
        _progress.Size = new Vector2(420, 10);
        _progress.Color = _ad.Accent;
        _progress.Background = Color.White.WithAlpha(0.25f);
        _progress.CornerRadius = 5;
        _progress.FillAmount = 0;
        _progress.TakesTaps = false;

        AdWidgets.Badge(root.Object, -205, 0);
        _countdown = AdWidgets.Text(root.Object, "Countdown", "", 150, 0, 20, Color.White, 160);
        _countdown.Align = TextAlign.Right;
        _control = UiFactory.Button(root.Object, "Control", "Close", new ButtonOptions { X = 180, Width = 100, Height = 40, Color = Color.Black.WithAlpha(0.5f), OnClick = Use, TextColor = Color.White, FontSize = 20 });
        _control.Object.SetOn(_rules.CanCloseEarly);
        // Places and fills everything once here, so the ad is right before its first Tick.
        Layout(screen);
        Refresh();
    }

    public override void Tick(float dt, bool escape, Vector2 screen)
    {
        // Capped at the video's length, so the bar stops at full, the countdown does not go below
        // zero and the animation freezes behind the end card.
        Elapsed = MathF.Min(Elapsed + dt, AdFormats.VideoSeconds);
        // Handled before Escape is looked at, so pressing it in the very frame the video ends
        // gives Completed rather than ClosedEarly.
        if (!_playedOut && Elapsed >= AdFormats.VideoSeconds)
        {
            _playedOut = true;
            _endCard.SetOn(true);
            PlayedOut?.Invoke();
        }
        // Repeated each frame so the widgets follow a change of screen size.
        Layout(screen);
        Animate();
        Refresh();
        // Checked after Refresh, so it goes by the button as it stands in this frame.
        if (escape && Control is not null) Use();
    }

    private void Layout(Vector2 screen)
    {
        _root.Size = screen;
        // The origin is the centre of the screen. At a height of 800 the top row sits at 370 and
        // the progress bar at -364.
        float top = screen.Y / 2, bottom = -screen.Y / 2;
        _root.Object.Find("AdBadge")!.LocalPosition = new Vector3(-205, top - 30, 0);
        _countdown.Object.LocalPosition = new Vector3(60, top - 30, 0);
        _control.Object.LocalPosition = new Vector3(180, top - 30, 0);
        _progress.Object.LocalPosition = new Vector3(0, bottom + 36, 0);
    }

    private void Animate()
    {
        float t = Elapsed;
        // The picture bobs 14 units either way around 70 every 1.6 seconds, while its size pulses
        // by 5 percent twice as fast.
        _picture.Object.LocalPosition = new Vector3(0, 70 + 14 * MathF.Sin(t * MathF.Tau / 1.6f), 0);
        float s = 1f + 0.05f * MathF.Sin(t * MathF.Tau / 0.8f);
        _picture.Object.LocalScale = new Vector3(s, s, 1);
        for (int i = 0; i < _sparks.Count; i++)
        {
            // Each spark runs on a flattened ellipse, the outer ones faster. Spark 0 has radius
            // 120 and turns 0.6 radians a second; spark 4 has radius 208 and turns 1.2, starting
            // 5.2 radians along.
            float a = t * (0.6f + 0.15f * i) + i * 1.3f;
            float r = 120 + 22 * i;
            _sparks[i].Object.LocalPosition = new Vector3(r * MathF.Cos(a), 70 + r * 0.6f * MathF.Sin(a), 0);
        }
    }

    private void Refresh()
    {
        _progress.FillAmount = Elapsed / AdFormats.VideoSeconds;
        // Rounded up, so 0.2 seconds left still reads 1 and the count does not show 0 while the
        // video plays.
        int left = (int)MathF.Ceiling(AdFormats.VideoSeconds - Elapsed);
        string n = left.ToString(CultureInfo.InvariantCulture);
        // Tested first, so that even a video that cannot be skipped gets its Close button at the
        // end.
        if (_playedOut)
        {
            _countdown.Text = "";
            SetControl(true, "Close");
        }
        else if (_rules.SkipAfter is float skipAt)
        {
            // The same test as MaySkip, so the button appears just when Use would accept it. With
            // 2.3 seconds to wait the label reads "Skip in 3".
            bool skip = Elapsed >= skipAt;
            _countdown.Text = skip ? "" : "Skip in " + ((int)MathF.Ceiling(skipAt - Elapsed)).ToString(CultureInfo.InvariantCulture);
            SetControl(skip, "Skip");
        }
        else
        {
            _countdown.Text = _rules.Rewarded ? "Reward in " + n : n;
            SetControl(_rules.CanCloseEarly, "Close");
        }
        // Moves the countdown 40 units left, away from the Close button that is visible from the
        // start. Layout puts it back at 60 each time, so Refresh has to run after Layout.
        if (_rules.CanCloseEarly && !_playedOut) _countdown.Object.LocalPosition = _countdown.Object.LocalPosition with { X = 20 };
    }

    private void SetControl(bool shown, string caption)
    {
        // Switches the object only on a real change, as Refresh calls this every frame.
        if (_control.Object.IsOn != shown) _control.Object.SetOn(shown);
        AdWidgets.SetCaption(_control, caption);
    }

    /// <summary>The close or skip button (or Escape).</summary>
    private void Use()
    {
        // The first way out stands; later presses cannot change the recorded end.
        if (Finished) return;
        // Playing out is tested first, so a video watched to its end is Completed even where
        // closing early or skipping was allowed. When no case applies, the press is ignored and
        // the video goes on.
        if (_playedOut) _end = VideoEnd.Completed;
        else if (_rules.CanCloseEarly) _end = VideoEnd.ClosedEarly;
        else if (MaySkip) _end = VideoEnd.Skipped;
        else return;
        Finished = true;
    }

    /// <summary>
    /// Use only records the end; the owner is told from here.
    /// </summary>
    public override void AfterClose() => Ended?.Invoke(_end);
}
