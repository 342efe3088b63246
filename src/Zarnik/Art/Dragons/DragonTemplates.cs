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

    /// <summary>The first level of the grown form.</summary>
    public const int GrownFromLevel = 6;

    /// <summary>The form of a dragon of that level: young up to level 5, grown from 6.</summary>
    public static DragonForm FormFor(int level) => level < GrownFromLevel ? DragonForm.Young : DragonForm.Grown;

    /// <summary>The path for a dragon of that level.</summary>
    public static string PathFor(int speciesId, int level) => PathOf(speciesId, FormFor(level));

    /// <summary>Registers the ten templates; <paramref name="finish"/>, if given, completes each dragon made (the game adds its own parts there).</summary>
    public static void Register(Engine engine, Action<SceneObject>? finish = null)
    {
        foreach (var sp in DragonSpecies.All)
            foreach (var form in new[] { DragonForm.Young, DragonForm.Grown })
            {
                var species = sp;
                var f = form;
                engine.Resources.RegisterTemplate(PathOf(sp.Id, form), root =>
                {
                    DragonBuilder.Build(root, species, f);
                    finish?.Invoke(root);
                });
            }
    }
}
