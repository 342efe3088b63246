namespace Zarnik.Platform.Maps.Tiles;

/// <summary>A tile whose bytes are sound but that asks for more than a tile may: too many points, features or too long to build.</summary>
public sealed class TileBudgetException(string message) : Exception(message);

/// <summary>What one vector tile may hold and cost. Real street tiles stay far below every figure.</summary>
public sealed record TileBudget
{
    /// <summary>Points over all of a tile's geometries.</summary>
    public int MaxPoints { get; init; } = 400_000;
    /// <summary>Features over all of a tile's layers.</summary>
    public int MaxFeatures { get; init; } = 100_000;
    /// <summary>How deep unknown groups may nest (real tiles have none at all).</summary>
    public int MaxGroupDepth { get; init; } = 16;
    /// <summary>Crossings of a shape's own edges past which it is not mended nor cut (a mended shape grows by one piece per crossing).</summary>
    public int MaxCrossings { get; init; } = 2_000;
    /// <summary>Points of one feature's shape (the sample streets' largest has about 1,400): simplifying and widening cost up to the square of them.</summary>
    public int MaxShapePoints { get; init; } = 5_000;
    /// <summary>Points of one road or waterway as it is widened: a line with more is simplified harder until it has no more.</summary>
    public int MaxWidenedPoints { get; init; } = 2_000;
    /// <summary>Points of all the lines widened together (one road width): past them the tile is refused.</summary>
    public int MaxWidenedGroupPoints { get; init; } = 20_000;
    /// <summary>How long building one game tile may take before the offline world is used in its place.</summary>
    public TimeSpan MaxBuildTime { get; init; } = TimeSpan.FromSeconds(5);

    public static TileBudget Default { get; } = new();
}

/// <summary>
/// Walks the protocol-buffer bytes of a vector tile before the decoder sees them, on a flat loop with no
/// recursion: every length must lie within the bytes that hold it, groups may not nest past the budget's
/// depth, each geometry's commands must be whole (a count of points is only believed when its numbers
/// follow), and the points and features of the whole tile are counted against the budget. So the decoder never allocates what the bytes cannot hold, and
/// never walks a nesting it could overflow on.
/// </summary>
public static class VectorTileCheck
{
    /// <summary>The tile's counts.</summary>
    public readonly record struct Counts(int Layers, int Features, int Points);

    /// <summary>Throws <see cref="InvalidDataException"/> for damaged bytes and <see cref="TileBudgetException"/> for a tile over its budget.</summary>
    public static Counts Check(ReadOnlySpan<byte> tile, TileBudget? budget = null)
    {
        budget ??= TileBudget.Default;
        int layers = 0, features = 0, points = 0;
        var r = new Reader(tile);
        while (!r.End)
        {
            var (field, wire) = r.Tag();
            if (field == 3 && wire == Wire.Length)
            {
                layers++;
                CheckLayer(r.Bytes(), budget, ref features, ref points);
            }
            else r.Skip(field, wire, budget);
        }
        return new Counts(layers, features, points);
    }

    private static void CheckLayer(ReadOnlySpan<byte> layer, TileBudget budget, ref int features, ref int points)
    {
        var r = new Reader(layer);
        while (!r.End)
        {
            var (field, wire) = r.Tag();
            switch (field)
            {
                case 1 or 3 when wire == Wire.Length: // name, a key
                    r.Bytes();
                    break;
                case 4 when wire == Wire.Length: // a value
                    CheckValue(r.Bytes(), budget);
                    break;
                case 5 or 15 when wire == Wire.Varint: // extent, version
                    r.Varint();
                    break;
                case 2 when wire == Wire.Length:
                    if (++features > budget.MaxFeatures) throw new TileBudgetException("more than " + budget.MaxFeatures + " features");
                    CheckFeature(r.Bytes(), budget, ref points);
                    break;
                case 1 or 2 or 3 or 4 or 5 or 15:
                    throw new InvalidDataException("field " + field + " of a layer is of the wrong kind");
                default:
                    r.Skip(field, wire, budget);
                    break;
            }
        }
    }

    private static void CheckValue(ReadOnlySpan<byte> value, TileBudget budget)
    {
        var r = new Reader(value);
        while (!r.End)
        {
            var (field, wire) = r.Tag();
            bool right = field switch
            {
                1 => wire == Wire.Length,
                2 => wire == Wire.Fixed32,
                3 => wire == Wire.Fixed64,
                4 or 5 or 6 or 7 => wire == Wire.Varint,
                _ => true,
            };
            if (!right) throw new InvalidDataException("field " + field + " of a value is of the wrong kind");
            r.Skip(field, wire, budget);
        }
    }

    private static void CheckFeature(ReadOnlySpan<byte> feature, TileBudget budget, ref int points)
    {
        var r = new Reader(feature);
        while (!r.End)
        {
            var (field, wire) = r.Tag();
            switch (field)
            {
                case 1 or 3 when wire == Wire.Varint: // id, type
                    r.Varint();
                    break;
                case 2 when wire is Wire.Length or Wire.Varint: // tags: key and value indexes, in pairs
                    r.Skip(field, wire, budget);
                    break;
                case 4 when wire == Wire.Length:
                    CheckGeometry(r.Bytes(), budget, ref points);
                    break;
                case 4 when wire == Wire.Varint:
                    throw new InvalidDataException("a geometry is not packed"); // its command counts could not be checked against what follows
                case 1 or 2 or 3 or 4:
                    throw new InvalidDataException("field " + field + " of a feature is of the wrong kind");
                default:
                    r.Skip(field, wire, budget);
                    break;
            }
        }
    }

    private static void CheckGeometry(ReadOnlySpan<byte> geometry, TileBudget budget, ref int points)
    {
        var r = new Reader(geometry);
        while (!r.End)
        {
            ulong command = r.Varint();
            ulong id = command & 7, count = command >> 3;
            switch (id)
            {
                case 1 or 2: // move to, line to: two numbers a point
                    if (count == 0) throw new InvalidDataException("a geometry command moves through no points");
                    // each number takes at least one byte: a count the bytes left cannot hold is refused before anything counts on it
                    if (count > (ulong)r.Left / 2) throw new InvalidDataException("a geometry command declares " + count + " points that its bytes cannot hold");
                    if ((ulong)points + count > (ulong)budget.MaxPoints) throw new TileBudgetException("more than " + budget.MaxPoints + " points");
                    points += (int)count;
                    for (ulong i = 0; i < 2 * count; i++) r.Varint();
                    break;
                case 7: // close path
                    if (count != 1) throw new InvalidDataException("a geometry closes its path " + count + " times");
                    break;
                default:
                    throw new InvalidDataException("a geometry has an unknown command " + id);
            }
        }
    }

    private enum Wire { Varint = 0, Fixed64 = 1, Length = 2, StartGroup = 3, EndGroup = 4, Fixed32 = 5 }

    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly bool End => _at >= _data.Length;
        public readonly int Left => _data.Length - _at;

        public ulong Varint()
        {
            ulong v = 0;
            for (int shift = 0; shift < 70; shift += 7)
            {
                if (_at >= _data.Length) throw new InvalidDataException("the tile ends inside a number");
                byte b = _data[_at++];
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new InvalidDataException("a number runs on past ten bytes");
        }

        public (int Field, Wire Wire) Tag()
        {
            ulong tag = Varint();
            ulong field = tag >> 3;
            var wire = (Wire)(tag & 7);
            if (field == 0 || field > int.MaxValue >> 3) throw new InvalidDataException("a field numbered " + field);
            if (wire > Wire.Fixed32) throw new InvalidDataException("a field of unknown kind " + (int)wire);
            return ((int)field, wire);
        }

        public ReadOnlySpan<byte> Bytes()
        {
            ulong length = Varint();
            if (length > (ulong)Left) throw new InvalidDataException("a part declares " + length + " bytes where " + Left + " are left");
            var part = _data.Slice(_at, (int)length);
            _at += (int)length;
            return part;
        }

        private void Take(int n)
        {
            if (n > Left) throw new InvalidDataException("the tile ends inside a number");
            _at += n;
        }

        /// <summary>Passes over a field not looked into; a group is passed over to its end with a depth count, not a call a level.</summary>
        public void Skip(int field, Wire wire, TileBudget budget)
        {
            if (wire == Wire.EndGroup) throw new InvalidDataException("a group ends that never began");
            if (wire != Wire.StartGroup)
            {
                SkipOne(wire);
                return;
            }
            Span<int> open = stackalloc int[Math.Clamp(budget.MaxGroupDepth, 1, 256)];
            int depth = 0;
            open[depth++] = field;
            while (depth > 0)
            {
                var (f, w) = Tag();
                if (w == Wire.StartGroup)
                {
                    if (depth >= open.Length || depth >= budget.MaxGroupDepth)
                        throw new InvalidDataException("groups nest deeper than " + budget.MaxGroupDepth);
                    open[depth++] = f;
                }
                else if (w == Wire.EndGroup)
                {
                    if (open[--depth] != f) throw new InvalidDataException("a group ends with another's number");
                }
                else SkipOne(w);
            }
        }

        private void SkipOne(Wire wire)
        {
            switch (wire)
            {
                case Wire.Varint: Varint(); break;
                case Wire.Fixed64: Take(8); break;
                case Wire.Fixed32: Take(4); break;
                case Wire.Length: Bytes(); break;
                default: throw new InvalidDataException("a field of unknown kind " + (int)wire);
            }
        }
    }
}
