using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Art.Walk;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Scenes;

namespace Zarnik.Walk;

/// <summary>
/// Places the walk's five dragons under its own object, one per nest, each in the form and size of its
/// species' saved level (at least 1), all inactive, and hands them to the scene manager. It works at
/// creation, when the saved data is sure to be loaded, and before the manager's first frame.
/// </summary>
public sealed class WalkDragons : Component
{
    public UIMoveController? Manager;
    public Vector3 StartPosition;
    public float StartYaw;
    /// <summary>The layers the dragons find the ground on.</summary>
    public int GroundMask;
    /// <summary>The camera whose heading the dragons steer by.</summary>
    public SceneObject? CameraObject;

    protected override void OnCreated()
    {
        if (Manager is null) return;
        var gdm = GameDataManager.Of(Engine);
        Manager.Animals.Clear();
        var area = WalkWorldArt.Area();
        for (int i = 0; i < 5; i++)
        {
            int level = 1;
            if (gdm is not null) level = Math.Max(1, gdm.Store.Make<vezizivData>(SchemaKeys.vezizivData, gdm.getItemKey(i)).Level);
            var d = Engine.Resources.Instantiate(DragonTemplates.PathFor(i, level), Object);
            if (d is null) continue; // logged by the resources
            d.SetActive(false);
            d.Position = StartPosition;
            d.Rotation = MathUtil.FromEuler(0f, StartYaw, 0f);
            d.GetComponent<DragoLevelBody>()?.SetBody(level, false);
            d.AddComponent<WalkInputGuard>();
            var controller = d.GetComponent<DragonController>();
            if (controller is not null)
            {
                controller.GroundMask = GroundMask;
                controller.CameraReference = CameraObject;
                controller.Area = area;
            }
            Manager.Animals.Add(d);
        }
    }
}
