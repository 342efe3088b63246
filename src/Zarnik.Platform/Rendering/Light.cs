using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Rendering;

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Component
{
    /// <summary>The colour of a light nobody tinted: the warm white of day.</summary>
    public static readonly Color Daylight = new(1f, 0.97f, 0.9f);
    public Color Color = Daylight;
    public float Intensity = 1f;
}

/// <summary>The look of the air of a scene: the sky's colours, the ambient light and the fog.</summary>
public sealed class SceneLighting
{
    public Color SkyTop = Color.Hex(0x4A90E2);
    public Color SkyHorizon = Color.Hex(0xBFE3FF);
    public Color Ground = Color.Hex(0x6B8E4E);
    public Color Ambient = new(0.45f, 0.47f, 0.5f);
    public bool Fog = true;
    public Color FogColor = Color.Hex(0xBFE3FF);
    public float FogStart = 40f;
    public float FogEnd = 160f;
    /// <summary>A colour laid over the whole 3D view (dusk, night), alpha 0 for none.</summary>
    public Color Overlay = Color.Clear;

    public void CopyFrom(SceneLighting o)
    {
        SkyTop = o.SkyTop; SkyHorizon = o.SkyHorizon; Ground = o.Ground; Ambient = o.Ambient;
        Fog = o.Fog; FogColor = o.FogColor; FogStart = o.FogStart; FogEnd = o.FogEnd; Overlay = o.Overlay;
    }
}
