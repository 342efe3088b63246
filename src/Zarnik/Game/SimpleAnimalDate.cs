using System.Numerics;

namespace Zarnik.Game;

/// <summary>
/// The map's note of one wild creature the player went to catch: which species, which map object spawned
/// it (the key under which a catch is remembered for the rest of the run) and where it stood.
/// </summary>
public sealed class SimpleAnimalDate
{
    public int veziziv_id;
    public string? nameSet;
    public MarkerType markerType = MarkerType.VEZIZIV;
    public Vector3 position;
    public VezizivInfo? vezizivInfo;
}
