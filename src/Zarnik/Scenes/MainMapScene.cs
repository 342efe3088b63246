using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Map;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Scenes;

/// <summary>
/// "MainMapScene": the streets around the player, streamed in tile by tile, with the player's figure
/// walking to each new position, the orbit camera over it, supply points and reward boxes on every
/// tile, and the HUD.
/// </summary>
public static class MainMapScene
{
    public const string Name = SceneNames.MainMap;

    /// <summary>Tiles of this zoom are about 400 m across in the middle latitudes.</summary>
    public const int TileZoom = 16;

    /// <summary>The pill that says the tiles around the player are still coming, and from where.</summary>
    private static void TilesComing(SceneObject canvas, TileStreamer streamer)
    {
        var text = SceneKit.HintPill(canvas, "", width: 210f, size: 15f);
        var pill = text.Object.Parent!;
        pill.Name = "TilesComing";
        var w = pill.GetComponent<Zarnik.Platform.UI.Widget>()!;
        w.Anchor = Zarnik.Platform.UI.Anchor.Top;
        w.AnchorOffset = new Vector2(0, -118);
        var progress = canvas.AddComponent<TileProgress>();
        progress.Streamer = streamer;
        progress.Pill = pill;
        progress.Text = text;
    }

    /// <summary>
    /// What the map's first frame would otherwise wait for, done on a worker ahead of it (while the window opens,
    /// or while the player is at home): the tiles file starts opening, the reading of the game's data is readied,
    /// and the map's sounds are synthesised.
    /// </summary>
    public static IEnumerable<float> Prepare(Zarnik.Platform.Hosting.Engine engine)
    {
        _ = engine.Services.Tiles.Current; // opens a tiles file on the thread pool, and warms its building up
        yield return 0.2f;
        // The game's data is first read in a run as the map is built, when it is the first scene: that reading's
        // code is readied here, by a store that reads the same data and is thrown away.
        GameRecords.CreateStore(null).Load(GameRecords.ResourcePath);
        yield return 0.4f;
        _ = SoundBank.Tune;
        _ = SoundBank.Click;
        yield return 0.5f;
        _ = SoundBank.ItemSpawn;
        _ = SoundBank.ItemCollect;
        _ = SoundBank.Success;
        yield return 1f;
    }

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        _ = GameDataManager.Of(e); // made (and its data loaded) ahead of the scene's components
        LocationServices.AttachTo(e);
        int playerLayer = e.Layers.LayerNumber("Player");

        SceneKit.Air(ctx, Air.Streets);
        SceneKit.Sun(ctx, MapSun.Angles, MapSun.Intensity);

        // The map: where the player is, and the tiles around that place.
        var mapObj = ctx.Create("Map");
        var map = mapObj.AddComponent<MapLocation>();
        var tilesObj = ctx.Create("Tiles", mapObj);
        var streamer = tilesObj.AddComponent<TileStreamer>();
        streamer.Zoom = TileZoom;
        streamer.Radius = 1;
        streamer.Material.BakedLight = true; // the tiles stand still under a sun that stays
        map.Streamer = streamer;
        var supplies = ctx.Create("SupplyPoints", mapObj).AddComponent<SupplyPoints>();
        supplies.Streamer = streamer;

        // The player's figure, with its reach: a small trigger volume tagged "Player" above its feet.
        var avatar = ctx.Create("Avatar");
        avatar.Layer = playerLayer;
        avatar.AddComponent<PlayerFigure>();
        // A marker high over the figure, so the player finds it behind the tallest houses.
        var beacon = ctx.Create("Beacon", avatar);
        beacon.Layer = playerLayer;
        beacon.LocalPosition = new Vector3(0, 24f, 0);
        var beaconLook = SceneKit.Renderer(beacon, CharacterArt.BeaconMesh, Color.White);
        beaconLook.Material!.Unlit = true;
        var bob = beacon.AddComponent<Hover>();
        bob.Height = 1.5f;
        bob.Period = 1.4f;
        bob.TurnDegreesPerSecond = 90f;
        var walk = avatar.AddComponent<MapAvatar>();
        walk.Location = map;
        map.Avatar = avatar;
        var reach = ctx.Create("PlayerTrigger", avatar);
        reach.Tag = "Player";
        reach.Layer = playerLayer;
        reach.LocalPosition = new Vector3(0, 4f, 0);
        var body = reach.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = reach.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 1.5f;
        var player = reach.AddComponent<PlayerController>();
        player.worldMap = map;

        // The cameras: the orbit camera over the player, and the supply view's camera, asleep until a flight.
        var camObj = ctx.Create("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 1f;
        cam.FarClip = 700f;
        var orbit = camObj.AddComponent<OrbitCamera>();
        orbit.Target = avatar;
        orbit.LookOffset = new Vector3(0, 6f, 0);
        // houses between the camera and the figure (or a dragon in reach) are cut away
        var sight = camObj.AddComponent<KeepInSight>();
        sight.Camera = cam;
        sight.Figure = avatar;
        sight.Streamer = streamer;
        var supplyCamObj = ctx.Create("SupplyCamera");
        var supplyCam = supplyCamObj.AddComponent<Camera>();
        supplyCam.FieldOfView = 50f;
        supplyCam.NearClip = 0.5f;
        supplyCam.FarClip = 700f;
        supplyCam.CullingMask = ~(1 << playerLayer); // the player's figure would stand in the way
        var look = supplyCamObj.AddComponent<SupplyCameraController>();
        look.Enabled = false;
        supplyCamObj.SetOn(false);
        player.MainCam = camObj;
        player.SupplyCam = supplyCamObj;
        player.clickParticle = GroundTapEffect(ctx);

        // Ads, sound, and the location manager.
        Zarnik.Ads.AdsSetup.CreateManager(ctx);
        var soundObj = ctx.Create("SoundManager");
        var sounds = soundObj.AddComponent<SoundManager>();
        sounds.SoundAudio = soundObj.AddComponent<AudioSource>();
        sounds.ItemSpawn = SoundBank.ItemSpawn;
        sounds.ItemDestroy = SoundBank.ItemCollect;
        var music = SceneKit.Music(ctx, volume: 0.3f);

        var locationObj = ctx.Create("LocationManager");
        var location = locationObj.AddComponent<LocationManager>();
        location.map = map;

        // The HUD on its root tagged "MapUIRoot".
        var canvas = SceneKit.Canvas(ctx, "MapUI", 10).Object;
        canvas.Tag = "MapUIRoot";
        var hud = canvas.AddComponent<UIMapController>();
        hud.SoundAudio = canvas.AddComponent<AudioSource>();
        hud.MusicAudio = music;
        hud.ConfrimButtonEFX = SoundBank.Click;
        hud.CancleButtonEfX = SoundBank.Click;
        hud.Player = avatar;
        hud.playercontrol = player;
        hud.locationManager = location;
        hud.CameraSet = orbit;
        hud.worldMap = map;
        MapHud.Build(canvas, hud, location, map, streamer.Source);
        MapMenuHud.Build(canvas, hud);
        TilesComing(canvas, streamer);
        MapHud.BuildCards(canvas, hud, location);
        // The supply view's close-up keeps its drops clear of the map's buttons: they step aside while it is open.
        var aside = canvas.AddComponent<SupplyViewButtons>();
        aside.SupplyCam = supplyCamObj;
        foreach (var name in new[] { "HomeButton", "SettingButton", "MenuAnchor", "ItemButtons" })
            if (canvas.Find(name) is { } button) aside.Buttons.Add(button);
        KeyPlay.AskBeforeLeaving(ctx, "Go home?", "Home", hud.GotoCatPark);
        // While the boots run the arrows and the stick walk; otherwise they move the focus.
        var engine = ctx.Engine;
        ctx.Create("Walk keys").AddComponent<Zarnik.Platform.UI.DirectionClaim>().While = () => GameDataManager.Of(engine) is { IsUseMagicBoots: true };

        // Wild dragons on the tiles as they come in.
        var spawner = ctx.Create("VezizivSpawner", mapObj).AddComponent<VezizivSpawner>();
        spawner.Streamer = streamer;
        spawner.Animals = WildTemplates.Paths();
        if (e.BackgroundWork) _ = WildArt.PrepareShapes();
        hud.spawner = spawner;
        canvas.AddComponent<OrbitGuard>().Orbit = orbit;
    }

    /// <summary>A ring of sparks where the player taps the ground.</summary>
    private static ParticleSystem GroundTapEffect(SceneBuildContext ctx)
    {
        var o = ctx.Create("ClickEffect");
        o.Position = new Vector3(0, 0.6f, 0);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.5f;
        p.EmissionRate = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 24));
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 80f;
        p.ShapeRadius = 0.6f;
        p.StartLifetimeMin = 0.35f;
        p.StartLifetimeMax = 0.6f;
        p.StartSpeedMin = 6f;
        p.StartSpeedMax = 10f;
        p.StartSizeMin = 0.5f;
        p.StartSizeMax = 0.9f;
        p.StartColor = Color.Hex(0xFFFFFF);
        p.StartColor2 = Color.Hex(0xFFE27A);
        p.ColorAtDeath = new Color(1f, 1f, 1f, 0f);
        p.Space = ParticleSpace.World;
        p.MaxParticles = 48;
        return p;
    }
}
