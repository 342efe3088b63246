/*
 * Treats vectors within a set distance as equal; the constant hash keeps near values together.
 */
using System.Numerics;

namespace Zarnik.Tests;

internal sealed class Tolerance : IEqualityComparer<Vector3>
{
    private readonly float _eps;
    public Tolerance(float eps) => _eps = eps;
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= _eps;
    public int GetHashCode(Vector3 v) => 0;
}
