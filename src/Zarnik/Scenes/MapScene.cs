using System.Numerics;
using Zarnik.Art;
using Zarnik.CameraRigs;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// "MapScene": a small village seen from above under the top-down rig, which pans it with a drag, zooms it
/// with the wheel or a pinch and turns it with a right drag, and a button home. The rig holds its camera
/// inside a few units of the world's origin and turns it about itself, so the village's middle is the
/// origin and the orthographic camera sees from well behind its own place (its near plane lies behind
/// it): however the view is turned, it turns about the village.
/// </summary>
public static class MapScene
{
    public const string Name = SceneNames.Map;

    /// <summary>The rig's turn: looking down at 50 degrees across the village's streets.</summary>
    public static readonly Vector3 ViewAngles = new(50f, -45f, 0f);

    /// <summary>How far behind the camera's place its view begins: an orthographic view looks the same from anywhere along its line of sight.</summary>
    public const float ViewDistance = 60f;

    /// <summary>How far a drag may take the view from the village's middle, in world units.</summary>
    public const float PanRoom = 7f;

    public const string Hint = "Drag to look around, right drag to turn, wheel or pinch to zoom";

    /// <summary>Where the enemy point stands in the village.</summary>
    public static readonly Vector3 EnemyPointAt = new(-5f, 0f, 0f);

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        SceneKit.Air(ctx, Air.Village);
        SceneKit.Sun(ctx, new Vector3(55f, -30f, 0f), 1.05f);

        var rig = ctx.Create("CameraRig");
        rig.EulerAngles = ViewAngles;
        var cam = SceneKit.MainCamera(ctx, Vector3.Zero, far: 400f, parent: rig);
        cam.Orthographic = true;
        cam.OrthographicSize = 7.5f;
        cam.NearClip = -ViewDistance;

        var control = rig.AddComponent<CameraControl2>();
        control.IsOrthographic = true;
        // Tuned so the ground roughly follows the finger at the closest zoom.
        control.panSpeed = 0.15f;
        control.zoomSpeed = 5f;
        // One finger pans once: the pointer's drag moves the view over the ground, from the first frame on;
        // the rig's other one-finger pan (which lifts the camera with the same finger) stays off.
        control.enableTouchPan = false;
        control.canPanning = true;
        control.dragPanRoom = PanRoom;

        BuildVillage(ctx, Vector3.Zero);

        var manager = ctx.Create("MapSceneManager").AddComponent<MapSceneManager>();
        BuildUi(ctx, manager);
    }

    private static void Place(SceneBuildContext ctx, SceneObject parent, string name, Mesh mesh, Material material, float x, float z, float yaw = 0f) =>
        SceneKit.Place(ctx, parent, name, mesh, material, new Vector3(x, 0f, z), yaw);

    private static void BuildVillage(SceneBuildContext ctx, Vector3 centre)
    {
        var village = ctx.Create("Village");
        village.Position = centre;
        var mat = new Material(Color.White, "village") { BakedLight = true };

        Place(ctx, village, "Ground", VillageArt.Ground(160f), mat, 0, 0);
        Place(ctx, village, "Pond", VillageArt.Pond(3.2f), mat, 6.5f, -7f);
        Place(ctx, village, "Main Street", VillageArt.Path(34f, 2.2f), mat, 0, 0);
        Place(ctx, village, "Cross Street", VillageArt.Path(30f, 1.8f), mat, -2f, 0, 90f);
        Place(ctx, village, "Pond Path", VillageArt.Path(6f, 1.2f), mat, 4.2f, -3.6f, 60f);
        Place(ctx, village, "Well", VillageArt.Well(), mat, 0.6f, 2.4f);
        // A way into the arena, on the main street west of the crossing.
        Zarnik.Fight.EnemyPointMarker.Place(ctx, village, EnemyPointAt, 1.5f);

        // Doors face the street: houses north of it turn their backs to +z.
        var houses = new (float x, float z, float yaw)[]
        {
            (-11f, 4.2f, 0f), (-6.5f, 4.4f, 0f), (3.5f, 4.3f, 0f), (8f, 4.5f, 0f), (12.5f, 4.2f, 0f),
            (-11f, -4.3f, 180f), (-6.5f, -4.5f, 180f), (12.5f, -4.4f, 180f), (-5.2f, 11f, 90f), (1.2f, -11f, -90f),
        };
        for (int i = 0; i < houses.Length; i++)
            Place(ctx, village, "House " + (i + 1), VillageArt.House(i), mat, houses[i].x, houses[i].z, houses[i].yaw);

        // Trees, rocks and flowers scattered the same way every time, clear of streets, houses and the pond.
        var rnd = new Random(20240611);
        int trees = 0, tries = 0;
        while (trees < 40 && tries++ < 2000)
        {
            float x = (float)(rnd.NextDouble() * 30 - 15), z = (float)(rnd.NextDouble() * 30 - 15);
            if (!Clear(x, z, houses, 2.8f)) continue;
            bool pine = rnd.Next(3) > 0;
            Place(ctx, village, pine ? "Pine" : "Tree", pine ? VillageArt.Pine(trees % 3) : VillageArt.RoundTree(trees % 3), mat, x, z, rnd.Next(360));
            trees++;
        }
        for (int i = 0, placed = 0; placed < 16 && i < 1000; i++)
        {
            float x = (float)(rnd.NextDouble() * 24 - 12), z = (float)(rnd.NextDouble() * 24 - 12);
            if (!Clear(x, z, houses, 2.2f)) continue;
            bool rock = placed % 3 == 0;
            Place(ctx, village, rock ? "Rock" : "Flowers", rock ? VillageArt.Rock(placed) : VillageArt.Flowers(placed), mat, x, z, rnd.Next(360));
            placed++;
        }
    }

    private static bool Clear(float x, float z, (float x, float z, float yaw)[] houses, float houseRoom)
    {
        if (MathF.Abs(z) < 2f || MathF.Abs(x + 2f) < 1.8f) return false;              // streets
        if (Vector2.Distance(new(x, z), new(6.5f, -7f)) < 4.8f) return false;       // the pond
        if (Vector2.Distance(new(x, z), new(0.6f, 2.4f)) < 1.8f) return false;      // the well
        foreach (var h in houses)
            if (Vector2.Distance(new(x, z), new(h.x, h.z)) < houseRoom) return false;
        return true;
    }

    private static void BuildUi(SceneBuildContext ctx, MapSceneManager manager)
    {
        var canvas = SceneKit.Canvas(ctx, "MapUI", 10);

        var top = SceneKit.TopBar(canvas.Object);
        SceneKit.WayOut(top, "HomeButton", "Home", manager.BackToMainScene);
        SceneKit.Title(top, "Village", x: 50f, width: 240f);
        SceneKit.HintPill(canvas.Object, Hint, width: 440f);

        // The frame rate, small in the top right corner under the bar, clear of the hint along the bottom.
        var fpsLabel = UiFactory.Label(canvas.Object, "FPS", "0.00", new LabelOptions { Size = 14, Color = Color.Hex(0xFFFFFF, 0.8f), Width = 80, Anchor = Anchor.TopRight, X = -44, Y = -92 });
        fpsLabel.Object.AddComponent<FPS>().ToolkitText = fpsLabel;
    }
}
