using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// A map dragon's idle: its whole swells and settles with each breath, a little taller than wider, each
/// dragon at its own pace, so that a street of them is alive and none in step with its neighbour.
/// </summary>
internal sealed class Breathe : Component
{
    private float _phase = float.NaN;

    protected override void OnFrame()
    {
        if (float.IsNaN(_phase))
        {
            var p = Object.Position;
            _phase = MathF.Abs(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f)) * MathF.Tau;
        }
        const float scale = WildTemplates.MapScale;
        float s = MathF.Sin((float)Time.Time * 2.4f + _phase);
        Object.LocalScale = new Vector3(scale * (1f + 0.025f * s), scale * (1f + 0.045f * s), scale * (1f + 0.02f * s));
    }
}
