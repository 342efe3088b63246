using System.Numerics;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art.Map;

/// <summary>
/// How the map's supply points, reward boxes and the items a spin drops look: a supply marker is a stone
/// post with a coin above it; a reward box is a ribboned chest. Only drawing: what the pieces do is added
/// by the map (<see cref="Zarnik.Map.SupplyTemplates"/>). Sizes are in metres of the map (the map camera
/// looks from some 70 m away).
/// </summary>
public static class SupplyArt
{
    public const float CoinHeight = 9f;

    public static readonly Color ActiveColor = Color.Hex(0x35C2F2);
    public static readonly Color InactiveColor = Color.Hex(0xB58BDE);

    private static readonly Lazy<Mesh> _post = new(Post);
    private static readonly Lazy<Mesh> _coin = new(Coin);
    /// <summary>
    /// Halo is overloaded. Lazy wants a function without parameters that returns a Mesh, so this
    /// binds to the mesh builder and not to the method that poses the ring.
    /// </summary>
    private static readonly Lazy<Mesh> _halo = new(Halo);
    private static readonly Lazy<Mesh> _close = new(CloseMesh);
    private static readonly Lazy<Mesh> _chest = new(Chest);
    private static readonly Lazy<Mesh> _ball = new(BallMesh);
    private static readonly Lazy<Mesh> _candy = new(CandyMesh);

    /// <summary>
    /// The parts of a drawn supply marker the map gives a job: the spinner that carries the coin, the coin and
    /// its two materials, the glow (shown), the close button (shown), and the points the supply camera and the
    /// dropped items use.
    /// </summary>
    public sealed record MarkerLook(
        SceneObject Spinner, SceneObject Coin, MeshRenderer CoinRenderer, Material Active, Material Inactive,
        SceneObject Glow, SceneObject CameraPoint, SceneObject LookPoint, SceneObject Spawner, SceneObject Down,
        SceneObject CloseButton);

    /// <summary>
    /// Without a material the mesh gets a white one named after it, which leaves its vertex colours
    /// as built.
    /// </summary>
    private static MeshRenderer Draw(SceneObject o, Mesh mesh, Material? material = null)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? new Material(Color.White, mesh.Name);
        return r;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.LocalPosition = at;
        return o;
    }

    public static MarkerLook DrawMarker(SceneObject root)
    {
        Draw(root, _post.Value);

        var spinner = Child(root, "Spinner", new Vector3(0, CoinHeight, 0));
        var coin = Child(spinner, "Coin", Vector3.Zero);
        var active = new Material(ActiveColor, "supply active") { Emission = ActiveColor.WithAlpha(1f) * 0.25f };
        var inactive = new Material(InactiveColor, "supply spent");
        var coinRenderer = Draw(coin, _coin.Value, active);

        var halo = Child(root, "Halo", new Vector3(0, 0.25f, 0));
        Draw(halo, _halo.Value, new Material(Color.White, "supply halo") { Unlit = true, Transparent = true });

        var glow = Child(root, "Glow", new Vector3(0, 1f, 0));
        Effects.SupplyGlow.AddTo(glow);

        var camPoint = Child(root, "CameraPoint", new Vector3(0, 12.5f, -16f));
        var lookPoint = Child(root, "LookPoint", new Vector3(0, 5f, 0));
        var spawner = Child(root, "SupplySpawner", new Vector3(0, CoinHeight - 1f, 0));
        var down = Child(root, "SupplyDown", new Vector3(0, 0.9f, -4.5f));

        var close = Child(root, "CloseButton", new Vector3(-3f, 3.4f, -2.2f)); // clear of the coin and of the HUD's side buttons
        Draw(close, _close.Value, new Material(Color.White, "supply close") { Unlit = true });

        return new MarkerLook(spinner, coin, coinRenderer, active, inactive, glow, camPoint, lookPoint, spawner, down, close);
    }

    /// <summary>
    /// The marker's moods, by the value of <paramref name="parameter"/>: asleep (the halo breathes slowly), the
    /// player near (the halo pulses wide), tapped (the halo draws in) and closed (back to sleep after a moment).
    /// </summary>
    public static AnimatorController MarkerMoods(string parameter, int idle, int near, int tapped, int closed)
    {
        var c = new AnimatorController("supply marker");
        c.AddInteger(parameter, idle);
        c.AddState("Idle", 2.4f, true, (a, t) => Halo(a, 1f + 0.06f * MathF.Sin(t * MathF.Tau / 2.4f), 0.45f));
        c.AddState("Near", 0.9f, true, (a, t) => Halo(a, 1.25f + 0.2f * MathF.Sin(t * MathF.Tau / 0.9f), 0.9f));
        c.AddState("Tapped", 0.5f, false, (a, t) => Halo(a, 1.25f - 0.5f * MathF.Min(1f, t / 0.5f), 0.9f));
        c.AddState("Closed", 0.6f, false, (a, t) => Halo(a, 0.75f + 0.25f * MathF.Min(1f, t / 0.6f), 0.6f));
        c.DefaultState = "Idle";
        foreach (var (state, value) in new[] { ("Idle", idle), ("Near", near), ("Tapped", tapped), ("Closed", closed) })
            c.AddAnyStateTransition(state).When(parameter, ConditionMode.Equals, value).CanTransitionToSelf = false;
        return c;
    }

    /// <summary>
    /// Scales only X and Z, since the ring lies flat. A marker without the child or its renderer is
    /// passed over quietly.
    /// </summary>
    private static void Halo(Animator a, float scale, float alpha)
    {
        if (a.Child("Halo") is not { } halo) return;
        halo.LocalScale = new Vector3(scale, 1f, scale);
        if (halo.GetComponent<MeshRenderer>() is { } r) r.Tint = new Color(1f, 1f, 1f, alpha);
    }

    /// <summary>The reward box: its chest, which it returns.</summary>
    public static SceneObject DrawBox(SceneObject root)
    {
        var chest = Child(root, "Chest", new Vector3(0, 0, 0));
        Draw(chest, _chest.Value);
        return chest;
    }

    /// <summary>A dropped ball, drawn on its own root.</summary>
    public static void DrawBall(SceneObject root) => DrawItem(root, _ball.Value);

    /// <summary>A dropped candy, drawn on its own root.</summary>
    public static void DrawCandy(SceneObject root) => DrawItem(root, _candy.Value);

    private static void DrawItem(SceneObject root, Mesh mesh)
    {
        root.LocalScale = new Vector3(0.1f);
        Draw(root, mesh);
    }

    /// <summary>The sparkle where an item is picked up.</summary>
    public static void DrawSparkle(SceneObject root)
    {
        Effects.SupplySparkle.AddTo(root);
    }

    // ----- meshes ---------------------------------------------------------------------------------

    private static Mesh Post()
    {
        var stone = Color.Hex(0xD9D3C7);
        var dark = Color.Hex(0x8E8678);
        var b = new MeshBuilder();
        // The four pieces stack without gaps: 0 to 0.6, to 1.1, to 5.9 and to 6.4. The last two
        // follow CoinHeight, so a new height stretches the shaft alone.
        b.Frustum(Vector3.Zero, 2.6f, 2.2f, 0.6f, 8, dark);
        b.Frustum(new Vector3(0, 0.6f, 0), 1.9f, 1.6f, 0.5f, 8, stone);
        b.Frustum(new Vector3(0, 1.1f, 0), 0.55f, 0.4f, CoinHeight - 4.2f, 6, stone);
        b.Frustum(new Vector3(0, CoinHeight - 3.1f, 0), 0.4f, 1.1f, 0.5f, 6, dark);
        return b.ToMesh("supply post");
    }

    /// <summary>A thick coin standing up, facing ±Z, with a star on each face; white so the material gives the colour.</summary>
    private static Mesh Coin()
    {
        var b = new MeshBuilder();
        // Modelled lying flat and stood up at the end. The inner disc is 1.1 thick against the
        // rim's 0.9, so it stands 0.1 proud on both faces, and the stars float 0.01 above it to
        // avoid flicker.
        b.Cylinder(new Vector3(0, -0.45f, 0), 3f, 0.9f, 12, Color.White);
        b.Cylinder(new Vector3(0, -0.55f, 0), 2.2f, 1.1f, 12, Color.Hex(0xE9F6FF));
        foreach (float side in new[] { -1f, 1f })
        {
            int at = b.VertexCount;
            Star(b, 1.5f, 0.62f, Color.Hex(0xFFF4B8));
            b.Transform(Matrix4x4.CreateTranslation(0, 0.56f * side, 0), at);
        }
        // Without a start index the whole mesh turns, so this must come after the last piece. It
        // takes the Y axis to Z.
        b.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2));
        return b.ToMesh("supply coin");
    }

    private static void Star(MeshBuilder b, float outer, float inner, Color color)
    {
        // Ten triangles fan out from the centre, with corners alternating between the outer and
        // inner radius every 36 degrees. Step 0 goes from 1.5 to 0.62 and step 1 back to 1.5. Each
        // is laid facing up and down, so one star serves either side of the coin.
        for (int i = 0; i < 10; i++)
        {
            float a0 = MathF.Tau * i / 10f + MathF.PI / 2, a1 = MathF.Tau * (i + 1) / 10f + MathF.PI / 2;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            var p0 = new Vector3(MathF.Cos(a0) * r0, 0, MathF.Sin(a0) * r0);
            var p1 = new Vector3(MathF.Cos(a1) * r1, 0, MathF.Sin(a1) * r1);
            b.TriangleFacing(Vector3.Zero, p0, p1, Platform.Axes.Up, color);
            b.TriangleFacing(Vector3.Zero, p0, p1, Platform.Axes.Down, color);
        }
    }

    private static Mesh Halo()
    {
        var b = new MeshBuilder();
        const int n = 24;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            Vector3 P(float a, float r) => new(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            // The quads face up only, so the ring is meant to be seen from above. It begins at
            // 4.2, clear of the post's foot with its radius of 2.6.
            b.QuadFacing(P(a0, 4.2f), P(a1, 4.2f), P(a1, 5.2f), P(a0, 5.2f), Platform.Axes.Up, Color.Hex(0x9BE7FF));
        }
        return b.ToMesh("supply halo");
    }

    private static Mesh CloseMesh()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -0.15f, 0), 1.2f, 0.3f, 14, Color.Hex(0xE5484D));
        foreach (float turn in new[] { MathF.PI / 4, -MathF.PI / 4 })
        {
            // Taken anew for each bar; with a single start index the second turn would also rotate
            // the first bar.
            int at = b.VertexCount;
            b.Box(Vector3.Zero, new Vector3(1.5f, 0.5f, 0.32f), Color.White); // through the disc: a cross on both faces
            b.Transform(Matrix4x4.CreateRotationY(turn), at);
        }
        b.Transform(Matrix4x4.CreateRotationX(MathF.PI / 2)); // the cross faces -Z, where the supply camera comes from
        return b.ToMesh("supply close");
    }

    private static Mesh Chest()
    {
        var wood = Color.Hex(0xE8A23B);
        var band = Color.Hex(0xD9473F);
        var gold = Color.Hex(0xFFE07A);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 1.3f, 0), new Vector3(5f, 2.6f, 3.8f), wood, wood);
        b.Box(new Vector3(0, 3.1f, 0), new Vector3(5.3f, 1.1f, 4.1f), band, band);
        // The ribbons stand 0.05 outside the lid's sides, and the clasp on +Z another 0.07 outside
        // the ribbon, so no two faces share a plane.
        b.Box(new Vector3(0, 1.9f, 0), new Vector3(0.9f, 3.9f, 4.2f), band, band);
        b.Box(new Vector3(0, 1.9f, 0), new Vector3(5.4f, 0.6f, 0.9f), band, band);
        b.Sphere(new Vector3(-0.8f, 4.1f, 0), 0.75f, 8, 5, band);
        b.Sphere(new Vector3(0.8f, 4.1f, 0), 0.75f, 8, 5, band);
        b.Box(new Vector3(0, 2f, 2.12f), new Vector3(0.8f, 0.9f, 0.1f), gold);
        return b.ToMesh("reward chest");
    }

    /// <summary>A dropped ball: the catch's orb, a sea-green shell darker below in two crossing golden bands, with its gem.</summary>
    private static Mesh BallMesh()
    {
        var b = new MeshBuilder();
        var centre = new Vector3(0, 0.5f, 0);
        b.Sphere(centre, 0.5f, 12, 8, CatchArt.ShellTop);
        int at = b.VertexCount;
        b.Sphere(Vector3.Zero, 0.51f, 12, 6, CatchArt.ShellBottom);
        b.Transform(Matrix4x4.CreateScale(1f, 0.5f, 1f) * Matrix4x4.CreateTranslation(0, 0.3f, 0), at);
        // the bands: two thin discs through the centre, upright and square to each other, so they cross at the top
        foreach (var turn in new[] { Matrix4x4.CreateRotationX(MathF.PI / 2), Matrix4x4.CreateRotationZ(MathF.PI / 2) })
        {
            at = b.VertexCount;
            b.Cylinder(new Vector3(0, -0.045f, 0), 0.53f, 0.09f, 16, CatchArt.Gold);
            b.Transform(turn * Matrix4x4.CreateTranslation(centre), at);
        }
        b.Sphere(centre + new Vector3(0, 0, 0.5f), 0.12f, 8, 6, CatchArt.Gem);
        return b.ToMesh("ball item");
    }

    private static Mesh CandyMesh()
    {
        var b = new MeshBuilder();
        b.Sphere(new Vector3(0, 0.5f, 0), 0.42f, 10, 7, Color.Hex(0xFF6FA5));
        foreach (float side in new[] { -1f, 1f })
        {
            int at = b.VertexCount;
            b.Cone(Vector3.Zero, 0.3f, 0.45f, 6, Color.Hex(0xFFD34E));
            // Each cone is laid on its side with the tip inwards: the tip ends at 0.37 from the
            // middle, inside the sweet's radius of 0.42, and the wide end at 0.82, like a twisted
            // wrapper.
            b.Transform(Matrix4x4.CreateRotationZ(side * MathF.PI / 2) * Matrix4x4.CreateTranslation(0.82f * side, 0.5f, 0), at);
        }
        return b.ToMesh("candy item");
    }
}
