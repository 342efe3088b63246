using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Game;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;

namespace Zarnik.Home;

/// <summary>
/// Puts a nest's dragon into a scene: the nest's species (nest i holds species i), the form of its level
/// (young up to level 5, grown from 6), the template of that form, and its size by level. The home's
/// nests, the walk and the fight all place their dragons here.
/// </summary>
public static class NestDragon
{
    public static DragonForm FormOf(int level) => DragonTemplates.FormFor(level);

    /// <summary>The template path of a nest's dragon in a form.</summary>
    public static string TemplatePath(int nest, DragonForm form) => DragonTemplates.PathOf(nest, form);

    /// <summary>The template path of a nest's dragon at a level.</summary>
    public static string TemplatePath(int nest, int level) => TemplatePath(nest, FormOf(level));

    /// <summary>The saved record of a nest's dragon, or null without saved data.</summary>
    public static vezizivData? Record(Engine engine, int nest)
    {
        var gdm = GameDataManager.Of(engine);
        return gdm?.Store.Make<vezizivData>(SchemaKeys.vezizivData, gdm.getItemKey(nest));
    }

    /// <summary>The saved level of a nest's dragon, at least 1 (a nest not yet filled lends its species at level 1).</summary>
    public static int SavedLevel(Engine engine, int nest) => Math.Max(1, Record(engine, nest)?.Level ?? 1);

    /// <summary>
    /// Makes a dragon from a template at a place and turn, sized for its level; null (and a log line from
    /// the resources) when the template is unknown.
    /// </summary>
    public static SceneObject? Place(Engine engine, string template, int level, Vector3 at, Quaternion turn, SceneObject? parent = null)
    {
        var d = engine.Resources.Instantiate(template, parent);
        if (d is null) return null;
        d.Position = at;
        d.Rotation = turn;
        d.GetComponent<DragoLevelBody>()?.SetBody(level, false);
        return d;
    }

    /// <summary>
    /// A nest's dragon at its saved level, ready to be steered: it finds the ground on
    /// <paramref name="groundMask"/>, steers by <paramref name="camera"/>'s heading and keeps to <paramref name="area"/>.
    /// </summary>
    public static SceneObject? PlaceToRoam(Engine engine, int nest, Vector3 at, float yaw, int groundMask, SceneObject? camera, WalkArea? area, SceneObject? parent = null)
    {
        int level = SavedLevel(engine, nest);
        var d = Place(engine, TemplatePath(nest, level), level, at, MathUtil.FromEuler(0f, yaw, 0f), parent);
        if (d?.GetComponent<DragonController>() is { } controller)
        {
            controller.GroundMask = groundMask;
            controller.CameraReference = camera;
            controller.Area = area;
        }
        return d;
    }

    /// <summary>
    /// Registers the ten dragon templates with what every placed dragon carries besides its art: the
    /// game's input, its sizing by level and the stick.
    /// </summary>
    public static void RegisterTemplates(Engine engine) => DragonTemplates.Register(engine, root =>
    {
        root.AddComponent<DragoInput>();
        root.AddComponent<DragoLevelBody>();
        root.AddComponent<DragoMoveInput>().mydrago = root.GetComponent<DragonController>();
    });
}
