using Zarnik.Art.Dragons;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Scenes;

namespace Zarnik;

/// <summary>Puts the game into an engine: its layers, scenes and resources, then starts it.</summary>
public static class ZarnikGame
{
    public const string Title = "Zarnik";

    /// <summary>Who the game is to its host: the name it asks in, its package, and the files it keeps.</summary>
    public static readonly ProductIdentity Identity = new(
        Name: Title,
        PackageId: "com.zarnik.dragons",
        DataFolderName: "zarnik",
        LogFileName: "zarnik.log",
        PhotoFallbackName: "zarnik-photo.jpg");

    /// <summary>Registers everything the game loads by name.</summary>
    public static void Configure(Engine engine)
    {
        Game.GameSession.Install(engine);
        engine.Layers.Name(8, "Interactive");
        engine.Layers.Name(9, "Veziziv");
        engine.Layers.Name(10, "Land");
        engine.Layers.Name(11, "Player");
        engine.Layers.Name(13, "Supply");
        // Items dropped by a supply marker fall through its spinning coin instead of braking it.
        engine.Physics.IgnoreLayerCollision(13, 8);
        // A marker's coin only turns on its post and cannot give way to anything pressing on it (a wild dragon
        // standing there, the coin of a place next door): it passes through everything, and a tap still finds it.
        engine.Layers.Name(14, Zarnik.Map.SupplyTemplates.CoinLayer);
        for (int layer = 0; layer < 32; layer++) engine.Physics.IgnoreLayerCollision(14, layer);
        engine.Layers.Name(12, CollectionHud.ShowcaseLayer);
        KeyPlay.Configure(engine);
        OptionsCard.Configure(engine);
        PauseCard.Configure(engine);

        // Every scene the game can load, one line each: its name, its build and its heavy preparation.
        var scenes = engine.Scenes;
        scenes.Register(SplashScene.Name, SplashScene.Build);
        scenes.Register(LoadingScene.Name, LoadingScene.Build);
        scenes.Register(HomeScene.Name, HomeScene.Build, HomeScene.Prepare);
        scenes.Register(MainMapScene.Name, MainMapScene.Build, () => MainMapScene.Prepare(engine));
        scenes.Register(CatchScene.Name, CatchScene.Build, CatchScene.Prepare);
        scenes.Register(WalkScene.Name, WalkScene.Build, WalkScene.Prepare);
        scenes.Register(FightScene.Name, FightScene.Build);
        scenes.Register(MapScene.Name, MapScene.Build);
        scenes.Register(DragonPreviewScene.Name, DragonPreviewScene.Build, DragonPreviewScene.Prepare);
        scenes.Register(CollectionScene.Name, CollectionScene.Build);

        // A desktop window's safe area is all of it, whatever size the player makes it.
        engine.Screen.Resized += () => Game.PrefsKey.Of(engine).SafeArea = engine.Screen.SafeArea;

        Home.NestDragon.RegisterTemplates(engine);
        Collection.CollectionModels.Register(engine);
        Zarnik.Map.FigureTemplates.Register(engine);
        Zarnik.Map.SupplyTemplates.Register(engine);
        Zarnik.Map.WildTemplates.Register(engine);
    }

    /// <summary>Installs the permission prompt and loads the first scene (the splash, unless told otherwise).</summary>
    public static void Start(Engine engine, string? firstScene = null)
    {
        PermissionPrompt.Install(engine);
        Game.PrefsKey.Of(engine).SafeArea = engine.Screen.SafeArea; // the splash measures again; a start in another scene needs it too
        engine.Scenes.LoadScene(firstScene ?? SceneNames.Splash);
    }
}
