/*
 * Compares vectors by distance within a tolerance, and hashes them all to 0 because vectors that
 * count as equal must share a hash.
 */
using System.Numerics;

namespace Zarnik.Platform.Tests;

internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>, IEqualityComparer<Vector2>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector2 v) => 0;
}
