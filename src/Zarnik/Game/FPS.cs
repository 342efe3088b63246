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
        // Rewritten every frame, changed or not.
        if (ToolkitText is not null) ToolkitText.Text = fps.ToString("f2");
        if (EngineText is not null) EngineText.Text = fps.ToString("f2");
    }
}
