using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Art.Map;
using Zarnik.Game;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The map's wild dragons ("Wild/Dragon1" … "Wild/Dragon5") and the effects around them, the lure's glow
/// ("Props/LureEffect") and the burst where a dragon appears or the boots start ("Props/SpawnEffect"), as
/// templates: each is drawn by <see cref="WildArt"/> and then given what makes it work on the map: the
/// whole-shape box a tap finds, the reach the player's trigger enters, the bubble that goes once the
/// player is near.
/// </summary>
public static class WildTemplates
{
    public const string Folder = "Wild/";
    public const string LureEffect = "Props/LureEffect";
    public const string SpawnEffect = "Props/SpawnEffect";
    public const string Tag = "Veziziv";

    /// <summary>How big a wild dragon stands on the map, next to the player's figure.</summary>
    public const float MapScale = 12f;
    /// <summary>How near the player's reach must come for a tap to catch: as near as for a supply point.</summary>
    public const float Reach = 40f;

    public static string PathOf(int speciesId) => DragonSpecies.TemplatePath(Folder, speciesId);

    public static string[] Paths() => DragonSpecies.TemplatePaths(Folder);

    public static void Register(Engine engine)
    {
        foreach (var sp in DragonSpecies.All)
        {
            var species = sp;
            engine.Resources.RegisterTemplate(PathOf(sp.Id), root => BuildWild(root, species));
        }
        engine.Resources.RegisterTemplate(LureEffect, WildArt.DrawLureEffect);
        engine.Resources.RegisterTemplate(SpawnEffect, WildArt.DrawSpawnEffect);
    }

    private static void BuildWild(SceneObject root, DragonSpecies sp)
    {
        var look = WildArt.Draw(root, sp, MapScale);
        var e = root.Engine;
        int layer = e.Layers.LayerNumber(Tag);
        root.Tag = Tag;
        if (layer >= 0) root.Layer = layer;

        var controller = look.Controller;
        controller.UseMainCamera = false;
        foreach (var o in look.Body.SelfAndDescendants())
        {
            // Every part a finger can land on leads to the wild dragon, not to a pet.
            if (o.GetComponent<Collider>() is not null || o.Tag == DragonBuilder.DragonTag) o.Tag = Tag;
            // On the map the whole-shape box of the root takes the taps: the parts' own shapes, moving with
            // every breath of the many dragons round the player, would only keep the physics busy.
            if (o.GetComponent<Collider>() is { } part) part.Enabled = false;
            if (layer >= 0) o.Layer = layer;
        }
        // Drawn whole as it stands, a map dragon has no parts to pose: its controller (and the animator it drives) rests,
        // and the whole breathes instead.
        controller.Enabled = false;
        look.Body.AddComponent<Breathe>();

        // What a tap finds: the dragon's whole shape, and the reach the player's trigger must enter.
        var tap = root.AddComponent<BoxCollider>();
        tap.Size = new Vector3(1.1f, 1.2f, 1.5f) * MapScale;
        tap.Center = new Vector3(0, 0.6f * MapScale, 0);
        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = Reach;

        look.Bubble.AddComponent<Bob>();

        var touch = root.AddComponent<TouchRange>();
        touch.markerType = MarkerType.VEZIZIV;
        touch.markerPart1 = look.Body;
        touch.markerPart2 = look.Bubble;

        // afar, its picture on a card in place of its shapes
        if (layer >= 0) look.Card.Layer = layer;
        var far = root.AddComponent<FarForm>();
        far.Body = look.Body;
        far.Wholes = look.Wholes;
        far.Card = look.Card;
        far.Cards = look.Cards;
    }
}
