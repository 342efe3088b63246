using Zarnik.Art.Home;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Home;

/// <summary>
/// Chooses the home scene's sky, fog and dark overlay by the local hour when the scene opens, so a
/// player who visits the nests at night finds them under the stars. The sky then stays as it is.
/// </summary>
public sealed class SkyManager : Component
{
    /// <summary>Index 0 night … 4 midday.</summary>
    public SkySetting[] SkyMaterials = SkyPresets.SkyMaterials;
    /// <summary>The overlay's tint per index.</summary>
    public Color[] BlackColors = SkyPresets.BlackColors;
    /// <summary>The scene's fog colour per index.</summary>
    public Color[] FogColors = SkyPresets.FogColors;
    /// <summary>A dark quad in front of the camera, if the scene has one; its tint is set with the overlay.</summary>
    public MeshRenderer? BlackRender;

    /// <summary>The sky for each hour of the day: darkest around midnight, brightest from ten to two.</summary>
    private static readonly int[] IndexByHour =
    {
        0, 0, 0,        // 0–2
        1, 1,           // 3–4
        2, 2, 2,        // 5–7
        3, 3,           // 8–9
        4, 4, 4, 4,     // 10–13
        3, 3, 3,        // 14–16
        2, 2, 2,        // 17–19
        1, 1,           // 20–21
        0, 0,           // 22–23
    };

    /// <summary>The sky index of a local hour (0 … 23).</summary>
    public static int SkyIndex(int hour) => IndexByHour[((hour % 24) + 24) % 24];

    protected override void OnFirstFrame()
    {
        int i = SkyIndex(Engine.Services.Clock.Now.Hour);
        if (i < BlackColors.Length)
        {
            var tint = BlackColors[i];
            if (BlackRender is not null) BlackRender.Tint = tint;
            Engine.Lighting.Overlay = tint;
        }
        if (i < FogColors.Length) Engine.Lighting.FogColor = FogColors[i];
        if (i < SkyMaterials.Length && SkyMaterials[i] is { } sky) ChangeSkybox(sky);
    }

    /// <summary>Puts a sky over the scene: its colours, its ambient light and, when the scene has a sun, the sun's light.</summary>
    public void ChangeSkybox(SkySetting material)
    {
        var lighting = Engine.Lighting;
        lighting.SkyTop = material.Top;
        lighting.SkyHorizon = material.Horizon;
        lighting.Ground = material.Ground;
        lighting.Ambient = material.Ambient;
        var sun = Engine.FindFirst<Light>();
        if (sun is not null)
        {
            sun.Color = material.SunColor;
            sun.Intensity = material.SunIntensity;
        }
    }
}
