using Zarnik.Art.Map;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>The player's figure on the map, as the templates "boy_character" and "girl_character": drawn by <see cref="CharacterArt"/>, with its bob.</summary>
public static class FigureTemplates
{
    public const string Boy = "boy_character";
    public const string Girl = "girl_character";

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(Boy, root => Build(root, CharacterArt.BoyMesh));
        engine.Resources.RegisterTemplate(Girl, root => Build(root, CharacterArt.GirlMesh));
    }

    private static void Build(SceneObject root, Mesh mesh) => CharacterArt.Draw(root, mesh).AddComponent<FigureBob>();
}
