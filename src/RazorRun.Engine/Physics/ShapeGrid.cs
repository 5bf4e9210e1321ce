using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RazorRun.Engine;

/// <summary>
/// Shapes that stand still, filed by the cell of a uniform grid their box starts in, for box queries that look at
/// a few cells instead of a tree. A shape larger than a cell on any axis is kept in a list of its own that every
/// query looks through. Slots, cells and the lists through them live in arrays that grow only when shapes are added
/// beyond the room made so far, so taking shapes out and putting them back allocates nothing.
/// </summary>
internal sealed class ShapeGrid
{
    private const int Oversize = -2;
    private const int Empty = -1;
    // Cell coordinates are kept within ±2^20, so three fit a key; cells beyond share the outermost ones.
    private const int CoordLimit = (1 << 20) - 1;

    private float _cell = 0.25f, _inv = 4f;

    // Per slot: the shape, its box as filed, its cell (or Oversize), its neighbours in the cell's list, and the
    // next slot of the same owner (chained by the caller).
    private RigidBodyShape?[] _shapes = [];
    private JBoundingBox[] _boxes = [];
    private int[] _cellOf = [], _next = [], _prev = [], _nextOfOwner = [];
    private int _free = Empty, _used;
    private int _oversizeHead = Empty;

    // Open-addressed cells: key, and the first slot in it (Empty once it has emptied; the key stays).
    // A spare pair of arrays of the same size takes a table refiled without growing, so that refiling the cells
    // that emptied over a scene allocates nothing.
    private long[] _keys = [], _spareKeys = [];
    private int[] _heads = [], _spareHeads = [];
    private int _cells;

    /// <summary>Shapes filed now.</summary>
    public int Count { get; private set; }

    /// <summary>The cell's edge (world units).</summary>
    public float CellSize => _cell;

    /// <summary>Slots in use run from 0 up to this (some may be free: their shape is null).</summary>
    public int SlotRange => _used;

    public RigidBodyShape? ShapeAt(int slot) => _shapes[slot];
    public ref readonly JBoundingBox BoxAt(int slot) => ref _boxes[slot];
    public int NextOfOwner(int slot) => _nextOfOwner[slot];

    /// <summary>Empties the grid and files shapes by cells of <paramref name="size"/> from now on.</summary>
    public void Clear(float size)
    {
        _cell = size;
        _inv = 1f / size;
        Array.Clear(_shapes);
        _free = Empty;
        _used = 0;
        _oversizeHead = Empty;
        Count = 0;
        Array.Fill(_heads, Empty);
        Array.Clear(_keys);
        _cells = 0;
    }

    /// <summary>Room for <paramref name="shapes"/> shapes filed at once.</summary>
    public void Reserve(int shapes)
    {
        if (shapes > _shapes.Length)
        {
            int n = Math.Max(shapes, Math.Max(16, _shapes.Length * 2));
            Array.Resize(ref _shapes, n);
            Array.Resize(ref _boxes, n);
            Array.Resize(ref _cellOf, n);
            Array.Resize(ref _next, n);
            Array.Resize(ref _prev, n);
            Array.Resize(ref _nextOfOwner, n);
        }
        // The table stays under half full, with room for a cell for each shape.
        if (4 * shapes > _keys.Length) Rehash(NextPowerOfTwo(4 * shapes));
    }

    /// <summary>Files <paramref name="shape"/> by its world box now; <paramref name="nextOfOwner"/> chains the owner's slots. Returns its slot.</summary>
    public int Add(RigidBodyShape shape, int nextOfOwner)
    {
        if (Count + 1 > _shapes.Length) Reserve(Count + 1);
        // Cells that emptied keep their keys until the table is refiled.
        if (2 * (_cells + 1) > _keys.Length) Rehash(NextPowerOfTwo(4 * (Count + 1)));
        int slot;
        if (_free != Empty) { slot = _free; _free = _next[slot]; }
        else slot = _used++;
        var box = shape.WorldBoundingBox;
        _shapes[slot] = shape;
        _boxes[slot] = box;
        _nextOfOwner[slot] = nextOfOwner;
        var size = box.Max - box.Min;
        int head;
        if (size.X > _cell || size.Y > _cell || size.Z > _cell || !(size.X >= 0f && size.Y >= 0f && size.Z >= 0f))
        {
            _cellOf[slot] = Oversize;
            head = _oversizeHead;
            _oversizeHead = slot;
        }
        else
        {
            int c = CellFor(Key(Coord(box.Min.X), Coord(box.Min.Y), Coord(box.Min.Z)));
            _cellOf[slot] = c;
            head = _heads[c];
            _heads[c] = slot;
        }
        _prev[slot] = Empty;
        _next[slot] = head;
        if (head != Empty) _prev[head] = slot;
        Count++;
        return slot;
    }

    public void Remove(int slot)
    {
        if (_shapes[slot] == null) return;
        int next = _next[slot], prev = _prev[slot], cell = _cellOf[slot];
        if (prev != Empty) _next[prev] = next;
        else if (cell == Oversize) _oversizeHead = next;
        else _heads[cell] = next;
        if (next != Empty) _prev[next] = prev;
        _shapes[slot] = null;
        _next[slot] = _free;
        _free = slot;
        Count--;
    }

    /// <summary>Calls <paramref name="visit"/> for each filed shape whose box meets <paramref name="box"/>.</summary>
    public void Query<TVisit>(in JBoundingBox box, ref TVisit visit) where TVisit : struct, IVisit
    {
        if (Count == 0) return;
        for (int s = _oversizeHead; s != Empty; s = _next[s]) Visit(s, box, ref visit);
        // A shape filed by where its box starts reaches at most a cell further.
        int x0 = Coord(box.Min.X - _cell), y0 = Coord(box.Min.Y - _cell), z0 = Coord(box.Min.Z - _cell);
        int x1 = Coord(box.Max.X), y1 = Coord(box.Max.Y), z1 = Coord(box.Max.Z);
        if (!(box.Min.X <= box.Max.X && box.Min.Y <= box.Max.Y && box.Min.Z <= box.Max.Z)) return;
        double span = (double)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > _cells)
        {
            // A box wider than the filed cells: looking through them all is cheaper.
            for (int c = 0; c < _keys.Length; c++)
                for (int s = _heads[c]; s != Empty; s = _next[s]) Visit(s, box, ref visit);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    int c = Find(Key(x, y, z));
                    if (c < 0) continue;
                    for (int s = _heads[c]; s != Empty; s = _next[s]) Visit(s, box, ref visit);
                }
    }

    private void Visit<TVisit>(int slot, in JBoundingBox box, ref TVisit visit) where TVisit : struct, IVisit
    {
        if (JBoundingBox.Disjoint(_boxes[slot], box)) return;
        visit.Visit(_shapes[slot]!);
    }

    /// <summary>What a query does with each shape it finds.</summary>
    public interface IVisit
    {
        void Visit(RigidBodyShape shape);
    }

    private int Coord(float v)
    {
        float c = MathF.Floor(v * _inv);
        // NaN and out-of-range coordinates land in the outermost cells, where the box test sorts them out.
        return c >= CoordLimit ? CoordLimit : c > -CoordLimit ? (int)c : -CoordLimit;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x + CoordLimit + 1) << 42) | ((long)(y + CoordLimit + 1) << 21) | (long)(z + CoordLimit + 1);

    private int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> 40) & (_keys.Length - 1);

    // The cell of the key (0 marks an unused entry: real keys are never 0, each coordinate being offset by one).
    private int Find(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key); ; i = (i + 1) & mask)
        {
            if (_keys[i] == key) return i;
            if (_keys[i] == 0) return -1;
        }
    }

    private int CellFor(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Slot(key); ; i = (i + 1) & mask)
        {
            if (_keys[i] == key) return i;
            if (_keys[i] != 0) continue;
            _keys[i] = key;
            _heads[i] = Empty;
            _cells++;
            return i;
        }
    }

    // Files every cell anew in a table of the given size; a cell's slots keep their list, only its index moves.
    private void Rehash(int size)
    {
        size = Math.Max(size, _keys.Length);
        var oldKeys = _keys;
        var oldHeads = _heads;
        if (_spareKeys.Length != size)
        {
            _spareKeys = new long[size];
            _spareHeads = new int[size];
        }
        _keys = _spareKeys;
        _heads = _spareHeads;
        _spareKeys = oldKeys;
        _spareHeads = oldHeads;
        Array.Clear(_keys);
        Array.Fill(_heads, Empty);
        _cells = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] == 0 || oldHeads[i] == Empty) continue;
            int c = CellFor(oldKeys[i]);
            _heads[c] = oldHeads[i];
            for (int s = oldHeads[i]; s != Empty; s = _next[s]) _cellOf[s] = c;
        }
        // Grown (while shapes are added, as a scene loads): the old arrays are too small to be the spare.
        if (_spareKeys.Length != size)
        {
            _spareKeys = new long[size];
            _spareHeads = new int[size];
        }
    }

    private static int NextPowerOfTwo(int n) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, n));
}
