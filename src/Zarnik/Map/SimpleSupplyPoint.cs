using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>Marks an object made from a point of interest of the map, with the place it stands for.</summary>
public sealed class SimpleSupplyPoint : Component
{
    public string id = "";
    public string place_id = "";
}
