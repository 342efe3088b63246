using Zarnik.Home;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Hosting;

namespace Zarnik.Art.Dragons;

/// <summary>
/// The dragon templates the nests and scenes place: "Dragons/Dragon1_Young" … "Dragons/Dragon5_Grown",
/// numbered by species id + 1 like the species' records ("Dragon1" … "Dragon5").
/// </summary>
public static class DragonTemplates
{
    public const string Folder = "Dragons/";

    /// <summary>The template path of a species (0 … 4) in a form.</summary>
    public static string PathOf(int speciesId, DragonForm form) =>
        Folder + "Dragon" + (speciesId + 1) + (form == DragonForm.Young ? "_Young" : "_Grown");

    /// <summary>The path for a dragon of that level: young up to level 5, grown from 6.</summary>
    public static string PathFor(int speciesId, int level) => PathOf(speciesId, level < 6 ? DragonForm.Young : DragonForm.Grown);

    /// <summary>Registers the ten templates.</summary>
    public static void Register(Engine engine)
    {
        foreach (var sp in DragonSpecies.All)
            foreach (var form in new[] { DragonForm.Young, DragonForm.Grown })
            {
                var species = sp;
                var f = form;
                engine.Resources.RegisterTemplate(PathOf(sp.Id, form), root =>
                {
                    DragonBuilder.Build(root, species, f);
                    AddGameInput(root);
                });
            }
    }

    /// <summary>What every placed dragon carries besides its controller: the game's input, its level sizing and the stick.</summary>
    private static void AddGameInput(SceneObject root)
    {
        root.AddComponent<DragoInput>();
        root.AddComponent<DragoLevelBody>();
        root.AddComponent<DragoMoveInput>().mydrago = root.GetComponent<DragonController>();
    }
}
