using Zarnik.Platform.Rendering;

namespace Zarnik.Art;

/// <summary>The air of a scene: its sky, how far its fog begins and closes, and the ambient light. One per place.</summary>
public sealed record Air(Color SkyTop, Color SkyHorizon, Color Ground, Color Ambient, Color? FogColor, float FogStart = 40f, float FogEnd = 160f)
{
    /// <summary>The walk's meadow on a clear morning.</summary>
    public static readonly Air Meadow = new(Color.Hex(0x5FA8EC), Color.Hex(0xD6EEFF), Color.Hex(0x6FAF57),
        new Color(0.56f, 0.57f, 0.6f), Color.Hex(0xD6EEFF), 50f, 150f);

    /// <summary>The arena's warm, dusty afternoon.</summary>
    public static readonly Air Arena = new(Color.Hex(0x6A8FD8), Color.Hex(0xF6D7A8), Color.Hex(0xC9A46A),
        new Color(0.6f, 0.56f, 0.55f), Color.Hex(0xF2D9B4), 40f, 110f);

    /// <summary>The meadow behind a wild dragon at the catch, a touch brighter and hazier than the walk's.</summary>
    public static readonly Air Catch = new(Color.Hex(0x5FA8EC), Color.Hex(0xD6EEFF), Color.Hex(0x6FAF57),
        new Color(0.58f, 0.59f, 0.62f), Color.Hex(0xD6EEFF), 45f, 140f);

    /// <summary>The streets of the map, seen from high up: the fog only far off.</summary>
    public static readonly Air Streets = new(Color.Hex(0x5AA9EE), Color.Hex(0xD8F0FF), Color.Hex(0x9CCB7E),
        new Color(0.58f, 0.6f, 0.62f), Color.Hex(0xD8F0FF), 260f, 720f);

    /// <summary>The preview stage: a clear sky, the fog close behind the dragons. Ground and ambient as a scene starts.</summary>
    public static readonly Air Stage = new(Color.Hex(0x4A9BE0), Color.Hex(0xCDEBFF), Color.Hex(0x6B8E4E),
        new Color(0.45f, 0.47f, 0.5f), Color.Hex(0xCDEBFF), 25f, 90f);

    /// <summary>The village seen from above: clear, no fog.</summary>
    public static readonly Air Village = new(Color.Hex(0x6DB3F2), Color.Hex(0xCFEAFF), Color.Hex(0x6B8E4E),
        new Color(0.55f, 0.56f, 0.6f), null);

    /// <summary>The home island by day; its sky follows the hour once the scene runs, the fog's reach stays.</summary>
    public static readonly Air Island = new(Color.Hex(0x3F8FDF), Color.Hex(0xBFE4FA), Color.Hex(0x6B8E4E),
        new Color(0.46f, 0.48f, 0.51f), Color.Hex(0xC4E3F6), 45f, 140f);

    /// <summary>Puts this air over a scene; no dark overlay.</summary>
    public void ApplyTo(SceneLighting l)
    {
        l.SkyTop = SkyTop;
        l.SkyHorizon = SkyHorizon;
        l.Ground = Ground;
        l.Ambient = Ambient;
        l.Fog = FogColor is not null;
        if (FogColor is Color fog) l.FogColor = fog;
        l.FogStart = FogStart;
        l.FogEnd = FogEnd;
        l.Overlay = Color.Clear;
    }
}
