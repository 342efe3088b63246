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
        Manager.Animals.Clear();
        var area = WalkWorldArt.Area();
        for (int i = 0; i < 5; i++)
        {
            var d = NestDragon.PlaceToRoam(Engine, i, StartPosition, StartYaw, GroundMask, CameraObject, area, Object);
            if (d is null) continue; // logged by the resources
            d.SetOn(false);
            d.AddComponent<WalkInputGuard>();
            Manager.Animals.Add(d);
        }
    }
}
