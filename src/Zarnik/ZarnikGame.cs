using Zarnik.Art.Dragons;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Scenes;

namespace Zarnik;

/// <summary>Puts the game into an engine: its layers, scenes and resources, then starts it.</summary>
public static class ZarnikGame
{
    public const string Title = "Zarnik";

    /// <summary>Registers everything the game loads by name.</summary>
    public static void Configure(Engine engine)
    {
        engine.Layers.Name(8, "Interactive");
        engine.Layers.Name(9, "Veziziv");
        engine.Layers.Name(10, "Land");
        engine.Layers.Name(11, "Player");

        var scenes = engine.Scenes;
        scenes.Register(SceneNames.Splash, SplashScene.Build);
        scenes.Register(SceneNames.Loading, LoadingScene.Build);
        scenes.Register(SceneNames.Main, HomeScene.Build, HomeScene.Prepare);
        scenes.Register(SceneNames.MainMap, ComingSoonScene.For("The map", "The map around you is on its way. Soon you will walk it to find dragons."));
        scenes.Register(SceneNames.Walk, WalkScene.Build, WalkScene.Prepare);
        scenes.Register(SceneNames.Catch, ComingSoonScene.For("Catch", "Wild dragons will appear here."));
        FightScene.Register(engine);
        MapScene.Register(engine);
        DragonTemplates.Register(engine);
    }

    /// <summary>Installs the permission prompt and loads the first scene (the splash, unless told otherwise).</summary>
    public static void Start(Engine engine, string? firstScene = null)
    {
        PermissionPrompt.Install(engine);
        engine.Scenes.LoadScene(firstScene ?? SceneNames.Splash);
    }
}
