using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Catch;

/// <summary>
/// Puts the wild dragon the player tapped on the map in front of them, inside this holder, on the
/// creature layer, and hands its body and collider to the ball. Opened without a tap, a level-1
/// creature of the first species stands in.
/// </summary>
public class CatchRange : Component
{
    public const string CreatureLayer = "Veziziv";
    public const string CreatureTag = "Veziziv";

    /// <summary>Test mode: a random species at a random spot, nothing else set up.</summary>
    public bool isDebug;
    /// <summary>The catchable creatures' templates, by species id.</summary>
    public string[] VezizivPrefabs = Array.Empty<string>();
    public VezizivInfo? vezizivInfo;
    public DropVezizivBall? VezizivBall;
    public float minX, maxX, minZ, maxZ;
    private Vector3 tempPos;

    /// <summary>The creature placed on the first frame.</summary>
    public SceneObject? Creature { get; private set; }

    protected override void OnFirstFrame()
    {
        var manager = GameDataManager.Of(Engine)!;
        vezizivInfo = manager.getCurrentVezizivInfo() ?? new VezizivInfo(manager, 0, 1);

        if (isDebug)
        {
            if (VezizivPrefabs.Length == 0) return;
            var random = Engine.Services.Random;
            int id = random.Range(0, VezizivPrefabs.Length);
            vezizivInfo = new VezizivInfo(manager, id, manager.getUser().User_level);
            tempPos = new Vector3(random.Range(minX, maxX), Object.Position.Y, random.Range(minZ, maxZ));
            var loose = Engine.Resources.Instantiate(VezizivPrefabs[id]);
            if (loose is not null) loose.Position = tempPos;
            Creature = loose;
            return;
        }

        int index = vezizivInfo.ID;
        if ((uint)index >= (uint)VezizivPrefabs.Length)
        {
            Log.Warning("No creature template for species " + index + "; the catch has no target.");
            return;
        }
        var creature = Engine.Resources.Instantiate(VezizivPrefabs[index], Object);
        if (creature is null) return;
        creature.SetOn(true);
        creature.LocalPosition = Vector3.Zero;
        creature.LocalRotation = Quaternion.Identity;
        int layer = Engine.Layers.LayerNumber(CreatureLayer);
        if (layer >= 0)
            foreach (var o in creature.SelfAndDescendants()) o.Layer = layer;
        Creature = creature;

        if (VezizivBall is null) return;
        VezizivBall.VezizivRigid = creature.GetComponentInChildren<Rigidbody>(true);
        foreach (var c in creature.GetComponentsInChildren<Collider>(true))
        {
            if (c.Object.Tag != CreatureTag || !c.Enabled) continue;
            VezizivBall.VezizivCollider = c;
            break;
        }
    }
}
