using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using static Zarnik.Scenes.DragonPreviewScene;

namespace Zarnik.Preview;

/// <summary>Moves the camera from the whole stage to each species in turn, and says what is shown.</summary>
internal sealed class Director : Component
{
    public Label? Caption;
    private float _clock;
    private Vector3 _pos, _look;
    private bool _placed;

    public const float Overview = 7f, CloseUp = 5f;

    // Made once: a caption built anew each frame would be garbage each frame and a new text to lay out.
    private static readonly string[] CloseUpCaptions = DragonSpecies.All.Select(sp => sp.Name + " · " + sp.Element).ToArray();

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        float loop = Overview + CloseUp * DragonSpecies.All.Length;
        float t = _clock % loop;
        Vector3 pos, look;
        string caption;
        float aspect = Engine.Screen.Height > 0 ? Engine.Screen.Width / (float)Engine.Screen.Height : 0.6f;
        if (t < Overview)
        {
            // Far enough back that the whole row fits the window's width.
            float halfH = MathF.Tan(22.5f * MathUtil.Deg2Rad);
            float dist = MathF.Max(6f, (2.5f * Spacing + 0.9f) / (halfH * aspect) * 0.95f);
            pos = new Vector3(0, dist * 0.42f + 0.6f, -dist * 0.93f);
            look = new Vector3(0, 0.55f, 0.3f);
            caption = "Five dragons, young and grown";
        }
        else
        {
            int s = (int)((t - Overview) / CloseUp);
            var sp = DragonSpecies.All[s];
            float x = (s - 2) * Spacing;
            float dist = MathF.Max(3.4f, 1.7f / (MathF.Tan(22.5f * MathUtil.Deg2Rad) * aspect));
            pos = new Vector3(x, 1.0f + dist * 0.2f, -dist);
            look = new Vector3(x, 0.75f, 0.1f);
            caption = CloseUpCaptions[s];
        }
        if (!_placed) { _pos = pos; _look = look; _placed = true; }
        float k = MathF.Min(1f, Time.DeltaTime * 3f);
        _pos = Vector3.Lerp(_pos, pos, k);
        _look = Vector3.Lerp(_look, look, k);
        Object.Position = _pos;
        Object.LookAt(_look);
        if (Caption is not null) Caption.Text = caption;
    }
}
