using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Game;

/// <summary>A frame-rate readout: frames counted over half-second intervals of real time, shown with two decimals.</summary>
public class FPS : Component
{
    public float updateInterval = 0.5f;
    public double lastInterval;
    public int frames = 0;
    public float fps;
    public Text? EngineText;
    public Label? ToolkitText;

    protected override void OnFirstFrame()
    {
        lastInterval = Time.RealSecondsSinceStart;
        frames = 0;
    }

    protected override void OnFrame()
    {
        ++frames;
        double now = Time.RealSecondsSinceStart;
        if (now > lastInterval + updateInterval)
        {
            fps = (float)(frames / (now - lastInterval));
            frames = 0;
            lastInterval = now;
        }
        // Rewritten every frame, changed or not; the words are made again only when the value or the culture changed.
        string shown = Shown();
        if (ToolkitText is not null) ToolkitText.Text = shown;
        if (EngineText is not null) EngineText.Text = shown;
    }

    private string? _shown;
    private float _shownValue;
    private System.Globalization.CultureInfo? _shownCulture;

    private string Shown()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (_shown is null || !_shownValue.Equals(fps) || !ReferenceEquals(culture, _shownCulture))
        {
            _shown = fps.ToString("f2");
            _shownValue = fps;
            _shownCulture = culture;
        }
        return _shown;
    }
}
