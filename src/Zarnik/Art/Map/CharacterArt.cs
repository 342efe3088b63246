using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art.Map;

/// <summary>
/// The player's figure on the map: a low-poly boy or girl in bright clothes, big enough to read from the
/// map camera's height. Each figure is one mesh built once, drawn on a soft shadow disc; the map makes
/// templates of them (<see cref="Zarnik.Map.FigureTemplates"/>).
/// </summary>
public static class CharacterArt
{
    /// <summary>How much the figure (about 1.8 tall as built) is enlarged on the map.</summary>
    public const float MapScale = 7f;

    private static readonly Lazy<Mesh> _boy = new(() => Figure(girl: false));
    private static readonly Lazy<Mesh> _girl = new(() => Figure(girl: true));
    /// <summary>
    /// The negative height puts the tip at y = -3.2, with the slab on top from 0 to 0.5. The
    /// beacon's own origin must therefore stand more than 3.2 units, times any scale, above
    /// whatever it points at.
    /// </summary>
    private static readonly Lazy<Mesh> _beacon = new(() =>
    {
        var b = new MeshBuilder();
        b.Cone(Vector3.Zero, 1.6f, -3.2f, 4, Color.Hex(0xFFD34E)); // points down at the figure
        b.Cylinder(new Vector3(0, 0, 0), 1.6f, 0.5f, 4, Color.Hex(0xFFB938));
        return b.ToMesh("beacon");
    });
    private static readonly Lazy<Mesh> _shadow = new(() => new MeshBuilder().Cylinder(Vector3.Zero, 0.55f, 0.02f, 14, Color.Hex(0x2A3A2A), caps: true).ToMesh("shadow"));

    public static Mesh BoyMesh => _boy.Value;
    public static Mesh GirlMesh => _girl.Value;
    public static Mesh BeaconMesh => _beacon.Value;

    /// <summary>The figure <paramref name="mesh"/> on its shadow under <paramref name="root"/>; returns the figure's body.</summary>
    public static SceneObject Draw(SceneObject root, Mesh mesh)
    {
        var body = root.Engine.CreateObject("Body", root);
        body.LocalScale = new Vector3(MapScale);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, mesh.Name);
        var shadow = root.Engine.CreateObject("Shadow", root);
        shadow.LocalPosition = new Vector3(0, 0.06f, 0);
        shadow.LocalScale = new Vector3(MapScale);
        var s = shadow.AddComponent<MeshRenderer>();
        s.Mesh = _shadow.Value;
        s.Material = new Material(Color.White, "shadow") { Transparent = true, Unlit = true };
        s.Tint = new Color(1f, 1f, 1f, 0.3f);
        return body;
    }

    /// <summary>The figure standing on the origin, facing +Z, about 1.8 tall.</summary>
    private static Mesh Figure(bool girl)
    {
        var skin = Color.Hex(0xF2C6A0);
        var hair = girl ? Color.Hex(0x7A3E1D) : Color.Hex(0x3B2A20);
        var top = girl ? Color.Hex(0xB05FD6) : Color.Hex(0xE2493B);
        var trim = girl ? Color.Hex(0xFFD34E) : Color.Hex(0xF6F1E4);
        var legs = girl ? Color.Hex(0x3E5BA9) : Color.Hex(0x2F5D9E);
        var shoes = girl ? Color.Hex(0xF5F5F5) : Color.Hex(0x2B2B33);
        var pack = girl ? Color.Hex(0x2FB5A3) : Color.Hex(0xF2A93B);
        var eye = Color.Hex(0x1B1F2A);
        var b = new MeshBuilder();

        // Legs and shoes.
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            b.Box(new Vector3(x, 0.05f, 0.04f), new Vector3(0.17f, 0.1f, 0.28f), shoes);
            b.Frustum(new Vector3(x, 0.1f, 0), 0.075f, 0.09f, 0.72f, 6, legs);
        }
        if (girl)
        {
            // Reaches from y = 0.62 to 0.86, past the top of the legs (0.82) and the bottom of the
            // body (0.8), so no gap shows at the waist.
            b.Frustum(new Vector3(0, 0.62f, 0), 0.3f, 0.2f, 0.24f, 8, legs); // a skirt over the legs
        }

        // Body and arms.
        b.Frustum(new Vector3(0, 0.8f, 0), 0.22f, 0.25f, 0.55f, 8, top);
        b.Frustum(new Vector3(0, 1.3f, 0), 0.25f, 0.12f, 0.08f, 8, top);
        b.Box(new Vector3(0, 0.82f, 0), new Vector3(0.46f, 0.06f, 0.42f), trim);
        foreach (float x in new[] { -1f, 1f })
        {
            var shoulder = new Vector3(0.3f * x, 1.3f, 0);
            // Remembers where this arm's vertices begin, so that Transform moves the arm and
            // leaves the legs and body already in the builder alone.
            int at = b.VertexCount;
            b.Frustum(Vector3.Zero, 0.065f, 0.08f, 0.5f, 6, top);
            b.Sphere(new Vector3(0, -0.05f, 0), 0.07f, 6, 4, skin);
            // Matrices apply from left to right: flip, tilt, then move to the shoulder. Moving
            // first would turn the arm about the figure's origin. The sign of x mirrors both the
            // tilt and the shoulder.
            var swing = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateRotationZ(-0.18f * x) * Matrix4x4.CreateTranslation(shoulder);
            b.Transform(swing, at);
        }
        b.Box(new Vector3(0, 1.05f, -0.3f), new Vector3(0.36f, 0.42f, 0.16f), pack);
        // Spans z = -0.41 to -0.37 and the pack ends at -0.38, so the pocket sinks in by 0.01 and
        // stands out by 0.03.
        b.Box(new Vector3(0, 1.1f, -0.39f), new Vector3(0.26f, 0.16f, 0.04f), trim);

        // Head, face and hair.
        b.Cylinder(new Vector3(0, 1.36f, 0), 0.07f, 0.08f, 6, skin);
        b.Sphere(new Vector3(0, 1.58f, 0), 0.2f, 10, 7, skin);
        foreach (float x in new[] { -0.07f, 0.07f })
            b.Box(new Vector3(x, 1.6f, 0.185f), new Vector3(0.04f, 0.06f, 0.02f), eye);
        b.Box(new Vector3(0, 1.51f, 0.19f), new Vector3(0.07f, 0.015f, 0.01f), Color.Hex(0xC0524A));
        if (girl)
        {
            // Larger than the head but raised and set back, so it covers the crown and leaves the
            // face free: at y = 1.6 the hair reaches z of about 0.19 and the head about 0.2.
            b.Sphere(new Vector3(0, 1.64f, -0.02f), 0.215f, 10, 6, hair);
            b.Frustum(new Vector3(0, 1.2f, -0.1f), 0.2f, 0.17f, 0.42f, 8, hair);
            b.Sphere(new Vector3(0, 1.72f, -0.22f), 0.09f, 6, 4, hair);
            b.Box(new Vector3(0.12f, 1.78f, 0.1f), new Vector3(0.1f, 0.06f, 0.06f), trim);
        }
        else
        {
            b.Sphere(new Vector3(0, 1.66f, -0.02f), 0.21f, 10, 5, hair);
            // a cap turned a little to the side, its peak over the face
            b.Frustum(new Vector3(0, 1.7f, 0), 0.215f, 0.19f, 0.1f, 10, top);
            b.Box(new Vector3(0.02f, 1.71f, 0.24f), new Vector3(0.28f, 0.03f, 0.16f), top);
        }
        return b.ToMesh(girl ? "girl" : "boy");
    }
}
