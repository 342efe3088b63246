using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// A map dragon's idle: its whole swells and settles with each breath, a little taller than wider, each
/// dragon at its own pace, so that a street of them is alive and none in step with its neighbour. The breath
/// goes in <see cref="StepsPerSecond"/> steps a second, the map's own frame rate: a frame that brings no new
/// step moves nothing, so forty dragons cost the frames in between no placing at all.
/// </summary>
internal sealed class Breathe : Component
{
    /// <summary>Steps of the breath a second: as many as frames the map asks for.</summary>
    public const float StepsPerSecond = 30f;

    private float _phase = float.NaN;

    protected override void OnFrame()
    {
        if (float.IsNaN(_phase))
        {
            var p = Object.Position;
            _phase = MathF.Abs(MathF.Sin(p.X * 12.9898f + p.Z * 78.233f)) * MathF.Tau;
        }
        const float scale = WildTemplates.MapScale;
        float s = MathF.Sin(Step(Time.Time) * 2.4f + _phase);
        // the same step sets the same scale, which leaves the dragon's placing as it was
        Object.LocalScale = new Vector3(scale * (1f + 0.025f * s), scale * (1f + 0.045f * s), scale * (1f + 0.02f * s));
    }

    /// <summary>The time of the step of the breath that <paramref name="time"/> falls in.</summary>
    internal static float Step(double time) => (float)(Math.Floor(time * StepsPerSecond) / StepsPerSecond);
}
