using Zarnik.Platform.Scenes;

namespace Zarnik.Scenes;

/// <summary>The GPS map around the player.</summary>
public static class MainMapScene
{
    public const string Name = SceneNames.MainMap;

    public static void Build(SceneBuildContext ctx) =>
        ComingSoonScene.Build(ctx, "The map", "The map around you is on its way. Soon you will walk it to find dragons.");
}
