using Zarnik.Art.Dragons;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Hosting;

namespace Zarnik.Collection;

/// <summary>
/// The dragons the collection shows, one template a species ("Collection/Dragon1" … "Collection/Dragon5"):
/// the young dragon with its animator and controller but without the player's controls, so it stands
/// still on its stand, and it only sleeps when told to.
/// </summary>
public static class CollectionModels
{
    public const string Folder = "Collection/";

    public static string PathOf(int speciesId) => DragonSpecies.TemplatePath(Folder, speciesId);

    /// <summary>The five paths, by species id.</summary>
    public static string[] Paths() => DragonSpecies.TemplatePaths(Folder);

    public static void Register(Engine engine)
    {
        foreach (var sp in DragonSpecies.All)
        {
            var species = sp;
            engine.Resources.RegisterTemplate(PathOf(sp.Id), root =>
            {
                var c = DragonBuilder.Build(root, species, DragonForm.Young);
                c.UseMainCamera = false;
                c.IdleLoopsToSleep = 0;
            });
        }
    }
}
