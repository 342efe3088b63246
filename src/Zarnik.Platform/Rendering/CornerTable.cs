using System.Numerics;

namespace Zarnik.Platform.Rendering;

/// <summary>
/// Corners by their place, normal, colour and UV, each numbered in the order first met: the numbers a
/// dictionary keyed by the four values gives (equal as <see cref="float.Equals(float)"/> says: 0 and -0 alike,
/// NaN like NaN). A table of our own: its code is compiled ahead with the game's, where the dictionary's,
/// generic over a key of ours, runs slowly the first time a scene's meshes are sent.
/// </summary>
public sealed class CornerTable
{
    private int[] _slots; // a corner's number + 1, 0 for an empty slot
    private Vector3[] _places;
    private Vector3[] _normals;
    private Color[] _colors;
    private Vector2[] _uvs;

    /// <summary>A table with room for <paramref name="corners"/> corners before it grows.</summary>
    public CornerTable(int corners = 128)
    {
        int room = 16;
        while (room < corners) room <<= 1;
        _slots = new int[room * 2];
        _places = new Vector3[room];
        _normals = new Vector3[room];
        _colors = new Color[room];
        _uvs = new Vector2[room];
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Array.Clear(_slots);
        Count = 0;
    }

    /// <summary>The number of the corner alike to this one; a new corner is given the next number (<paramref name="added"/>).</summary>
    public int Number(Vector3 place, Vector3 normal, Color color, Vector2 uv, out bool added)
    {
        int mask = _slots.Length - 1;
        int at = Hash(place, normal, color, uv) & mask;
        while (true)
        {
            int n = _slots[at] - 1;
            if (n < 0) break;
            if (Same(_places[n], place) && Same(_normals[n], normal) && Same(_colors[n], color) && Same(_uvs[n], uv))
            {
                added = false;
                return n;
            }
            at = (at + 1) & mask;
        }
        int number = Count++;
        if (number == _places.Length)
        {
            int size = _places.Length * 2;
            Array.Resize(ref _places, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _uvs, size);
        }
        (_places[number], _normals[number], _colors[number], _uvs[number]) = (place, normal, color, uv);
        _slots[at] = number + 1;
        if (Count * 2 > _slots.Length) Grow();
        added = true;
        return number;
    }

    private void Grow()
    {
        _slots = new int[_slots.Length * 2];
        int mask = _slots.Length - 1;
        for (int n = 0; n < Count; n++)
        {
            int at = Hash(_places[n], _normals[n], _colors[n], _uvs[n]) & mask;
            while (_slots[at] != 0) at = (at + 1) & mask;
            _slots[at] = n + 1;
        }
    }

    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));
    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
    private static bool Same(Color a, Color b) => Same(a.R, b.R) && Same(a.G, b.G) && Same(a.B, b.B) && Same(a.A, b.A);

    // The bits of a value as equality sees it: one zero, one NaN.
    private static uint Bits(float v) => v == 0f ? 0u : float.IsNaN(v) ? 0x7FC00000u : BitConverter.SingleToUInt32Bits(v);

    private static int Hash(Vector3 p, Vector3 n, Color c, Vector2 t)
    {
        uint h = 2166136261u;
        static uint Mix(uint h, float v) => (h ^ Bits(v)) * 16777619u;
        h = Mix(Mix(Mix(h, p.X), p.Y), p.Z);
        h = Mix(Mix(Mix(h, n.X), n.Y), n.Z);
        h = Mix(Mix(Mix(Mix(h, c.R), c.G), c.B), c.A);
        h = Mix(Mix(h, t.X), t.Y);
        return (int)(h ^ (h >> 15));
    }
}
