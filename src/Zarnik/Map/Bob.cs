/*
 * Swings the object's local height on a sine of time, around its height at the first frame.
 */
using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>Floats up and down a little.</summary>
internal sealed class Bob : Component
{
    private float _baseY = float.NaN;

    protected override void OnFrame()
    {
        // Read only once: later heights already include the swing, so rereading would make it
        // drift.
        if (float.IsNaN(_baseY)) _baseY = Object.LocalPosition.Y;
        var p = Object.LocalPosition;
        Object.LocalPosition = new Vector3(p.X, _baseY + MathF.Sin((float)Time.Time * 2.2f) * 0.15f * WildTemplates.MapScale * 0.3f, p.Z);
    }
}
