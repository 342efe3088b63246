using System.Numerics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>Keeps an enemy point's crystal turning and floating so it catches the eye.</summary>
public sealed class MarkerGlow : Component
{
    public float Height = 1.6f;
    private float _time;

    protected override void OnFrame()
    {
        _time += Time.DeltaTime;
        Object.LocalPosition = new Vector3(0, Height + 0.12f * MathF.Sin(_time * 2f), 0);
        Object.LocalAngles = new Vector3(0, _time * 70f, 0);
    }
}
