using System.Numerics;

namespace Zarnik.Platform.Animation;

public enum CurveProperty { LocalPosition, LocalAngles, LocalScale }

/// <summary>
/// Keyframes of one property of one child over a state's pass: times in seconds and values, followed
/// straight from key to key or smoothly through them. The child is found by name or by a path of names
/// ("Body/Head"); an empty path is the animator's own object.
/// </summary>
public sealed class ChildCurve
{
    private readonly List<float> _times = new();
    private readonly List<Vector3> _values = new();

    public ChildCurve(string path, CurveProperty property, bool smooth = true)
    {
        Path = path;
        Property = property;
        Smooth = smooth;
    }

    public string Path { get; }
    public CurveProperty Property { get; }
    public bool Smooth { get; }
    public int KeyCount => _times.Count;

    /// <summary>Adds a key; keys may come in any order.</summary>
    public ChildCurve Key(float time, Vector3 value)
    {
        int i = _times.Count;
        while (i > 0 && _times[i - 1] > time) i--;
        _times.Insert(i, time);
        _values.Insert(i, value);
        return this;
    }

    public ChildCurve Key(float time, float x, float y, float z) => Key(time, new Vector3(x, y, z));

    public Vector3 Evaluate(float time)
    {
        int n = _times.Count;
        if (n == 0) return Vector3.Zero;
        if (time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int i = 1;
        while (_times[i] < time) i++;
        float t0 = _times[i - 1], t1 = _times[i];
        float u = t1 > t0 ? (time - t0) / (t1 - t0) : 1f;
        var a = _values[i - 1];
        var b = _values[i];
        if (!Smooth) return Vector3.Lerp(a, b, u);
        // Through the keys with the neighbours shaping the bend (Catmull-Rom).
        var p0 = i >= 2 ? _values[i - 2] : a;
        var p3 = i + 1 < n ? _values[i + 1] : b;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * a + (b - p0) * u + (2f * p0 - 5f * a + 4f * b - p3) * u2 + (3f * a - p0 - 3f * b + p3) * u3);
    }
}
