using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>What a wild dragon set on a map tile knows of itself: its species, its tile, where it appeared and its record.</summary>
public sealed class SimpleAnimal : Component
{
    public int veziziv_id;
    /// <summary>The name of the tile it lives on.</summary>
    public string? Animalname;
    public MarkerType markerType = MarkerType.VEZIZIV;
    public Vector3 position;
    public VezizivInfo? vezizivInfo;
}
