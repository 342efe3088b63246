using System.Numerics;

namespace Zarnik.Platform;

/// <summary>The world's axes by name: Y is up, +Z forward, +X right.</summary>
public static class Axes
{
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
}
