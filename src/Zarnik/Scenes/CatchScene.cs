using Zarnik.Platform.Scenes;

namespace Zarnik.Scenes;

/// <summary>The catch: a wild dragon over the camera picture, and balls to throw at it.</summary>
public static class CatchScene
{
    public const string Name = SceneNames.Catch;

    public static void Build(SceneBuildContext ctx) =>
        ComingSoonScene.Build(ctx, "Catch", "Wild dragons will appear here.");
}
