using System.Numerics;

namespace Knight.Platform;

/// <summary>
/// A uniform spatial hash of colliders, each filed with its channel (layer × trigger flag) so a search only takes
/// the channels its layer can touch. Used for the trigger search: every frame the moving colliders that listen go
/// into one grid (linear in what moves) and the still ones into others that are rebuilt only when one of them
/// changed. A cell holds every channel's colliders, so a search looks each cell up once whatever it reaches.
/// Nothing is allocated once the tables have grown to the stage's size.
/// </summary>
internal sealed class ColliderGrid
{
    // Characters are one to three units tall: a cell of two holds a few of them.
    private const float CellSize = 2f;
    private const float InvCell = 1f / CellSize;
    // Long areas (ground strips, wide trigger zones) would fill many cells; they sit on a list of their own.
    private const int MaxCellsPerItem = 32;
    public const int Channels = 64;

    private Collider2D[] _items = new Collider2D[1024];
    private byte[] _channel = new byte[1024];
    private int[] _next = new int[1024];
    private int _count;

    private long[] _keys = new long[2048];
    private int[] _heads = new int[2048];
    private int[] _gen = new int[2048];
    private int _generation = 1;
    private int _used;

    private readonly List<Collider2D> _large = new(64);
    private readonly List<int> _largeChannel = new(64);
    private ulong _occupied;

    public static int Channel(int layer, bool trigger) => ((layer & 31) << 1) | (trigger ? 1 : 0);

    /// <summary>Bit <c>c</c> set when channel <c>c</c> holds anything.</summary>
    public ulong occupied => _occupied;

    public void Clear()
    {
        _count = 0;
        _used = 0;
        if (++_generation == int.MaxValue) { Array.Clear(_gen); _generation = 1; }
        _large.Clear();
        _largeChannel.Clear();
        _occupied = 0;
    }

    public void Add(Collider2D c, int channel, Vector2 lo, Vector2 hi)
    {
        Cells(lo, hi, out int x0, out int y0, out int x1, out int y1);
        _occupied |= 1UL << channel;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerItem)
        {
            _large.Add(c);
            _largeChannel.Add(channel);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                int slot = Slot(Key(x, y), insert: true);
                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _count * 2);
                    Array.Resize(ref _channel, _count * 2);
                    Array.Resize(ref _next, _count * 2);
                }
                _items[_count] = c;
                _channel[_count] = (byte)channel;
                _next[_count] = _heads[slot];
                _heads[slot] = _count++;
            }
    }

    /// <summary>Appends to <paramref name="found"/> every collider of the channels in <paramref name="reach"/> whose
    /// cells meet the box, each once per <paramref name="stamp"/> (colliders carry the last stamp that found them).</summary>
    public void Query(ulong reach, Vector2 lo, Vector2 hi, int stamp, List<Collider2D> found)
    {
        if ((reach & _occupied) == 0) return;
        for (int i = 0; i < _large.Count; i++)
            if ((reach >> _largeChannel[i] & 1) != 0) Take(_large[i], stamp, found);
        if (_used == 0) return;
        Cells(lo, hi, out int x0, out int y0, out int x1, out int y1);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                int slot = Slot(Key(x, y), insert: false);
                if (slot < 0) continue;
                for (int e = _heads[slot]; e >= 0; e = _next[e])
                    if ((reach >> _channel[e] & 1) != 0) Take(_items[e], stamp, found);
            }
    }

    private static void Take(Collider2D c, int stamp, List<Collider2D> found)
    {
        if (c.gridStamp == stamp) return;
        c.gridStamp = stamp;
        found.Add(c);
    }

    private static void Cells(Vector2 lo, Vector2 hi, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Cell(lo.X); y0 = Cell(lo.Y); x1 = Cell(hi.X); y1 = Cell(hi.Y);
    }

    // Clamped so a stray far-away box still lands in a cell instead of overflowing the key.
    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e8f, 1e8f));

    private static long Key(int x, int y) => ((long)(x & 0x7FFFFFFF) << 31) | (uint)(y & 0x7FFFFFFF);

    private int Slot(long key, bool insert)
    {
        int mask = _keys.Length - 1;
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        int i = (int)(h >> 40) & mask;
        while (true)
        {
            if (_gen[i] != _generation)
            {
                if (!insert) return -1;
                if ((_used + 1) * 2 > _keys.Length) { Grow(); return Slot(key, true); }
                _gen[i] = _generation; _keys[i] = key; _heads[i] = -1; _used++;
                return i;
            }
            if (_keys[i] == key) return i;
            i = (i + 1) & mask;
        }
    }

    private void Grow()
    {
        var oldKeys = _keys; var oldHeads = _heads; var oldGen = _gen;
        int gen = _generation;
        _keys = new long[oldKeys.Length * 2];
        _heads = new int[_keys.Length];
        _gen = new int[_keys.Length];
        _used = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldGen[i] != gen) continue;
            int s = Slot(oldKeys[i], insert: true);
            _heads[s] = oldHeads[i];
        }
    }
}

/// <summary>
/// A spatial hash whose colliders stay filed from one frame to the next until they are taken out: the colliders
/// at rest, which are many and change seldom, are filed once when they come to rest rather than every frame.
/// Cells once made are kept (a stage has a few thousand at most); entries are reused. Nothing is allocated once
/// the tables have grown to the stage's size.
/// </summary>
internal sealed class LastingGrid
{
    private const float CellSize = 2f;
    private const float InvCell = 1f / CellSize;
    private const int MaxCellsPerItem = 32;

    private long[] _keys = new long[1024];
    private int[] _heads = new int[1024];
    private bool[] _made = new bool[1024];
    private int _cells;

    private Collider2D?[] _items = new Collider2D?[1024];
    private int[] _nextInCell = new int[1024], _prevInCell = new int[1024], _slotOf = new int[1024], _nextOfItem = new int[1024];
    private int _count, _free = -1;

    private readonly List<Collider2D> _large = new(64);
    private int _version = 1;

    public LastingGrid() { Array.Fill(_heads, -1); }

    public bool Holds(Collider2D c) => c.lastingVersion == _version;

    /// <summary>Takes everything out at once.</summary>
    public void Clear()
    {
        _version++;
        Array.Fill(_heads, -1);
        _count = 0;
        _free = -1;
        _large.Clear();
        Array.Clear(_items);
    }

    public void Add(Collider2D c, Vector2 lo, Vector2 hi)
    {
        if (Holds(c)) return;
        c.lastingVersion = _version;
        int x0 = Cell(lo.X), y0 = Cell(lo.Y), x1 = Cell(hi.X), y1 = Cell(hi.Y);
        c.lastingFirst = -1;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerItem)
        {
            c.lastingLarge = _large.Count;
            _large.Add(c);
            return;
        }
        c.lastingLarge = -1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                int slot = Slot(Key(x, y));
                int e = NewEntry();
                _items[e] = c;
                _slotOf[e] = slot;
                _prevInCell[e] = -1;
                _nextInCell[e] = _heads[slot];
                if (_heads[slot] >= 0) _prevInCell[_heads[slot]] = e;
                _heads[slot] = e;
                _nextOfItem[e] = c.lastingFirst;
                c.lastingFirst = e;
            }
    }

    public void Remove(Collider2D c)
    {
        if (!Holds(c)) return;
        c.lastingVersion = 0;
        if (c.lastingLarge >= 0)
        {
            // Order on the list does not matter: a search's finds are sorted before anything is told.
            int i = c.lastingLarge, last = _large.Count - 1;
            _large[i] = _large[last];
            _large[i].lastingLarge = i;
            _large.RemoveAt(last);
            return;
        }
        for (int e = c.lastingFirst; e >= 0;)
        {
            int next = _nextOfItem[e];
            int p = _prevInCell[e], n = _nextInCell[e];
            if (p >= 0) _nextInCell[p] = n; else _heads[_slotOf[e]] = n;
            if (n >= 0) _prevInCell[n] = p;
            _items[e] = null;
            _nextInCell[e] = _free;
            _free = e;
            e = next;
        }
        c.lastingFirst = -1;
    }

    /// <summary>Appends to <paramref name="found"/> every filed collider whose cells meet the box, each once per <paramref name="stamp"/>.</summary>
    public void Query(Vector2 lo, Vector2 hi, int stamp, List<Collider2D> found)
    {
        for (int i = 0; i < _large.Count; i++) Take(_large[i], stamp, found);
        int x0 = Cell(lo.X), y0 = Cell(lo.Y), x1 = Cell(hi.X), y1 = Cell(hi.Y);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                int slot = Find(Key(x, y));
                if (slot < 0) continue;
                for (int e = _heads[slot]; e >= 0; e = _nextInCell[e]) Take(_items[e]!, stamp, found);
            }
    }

    private static void Take(Collider2D c, int stamp, List<Collider2D> found)
    {
        if (c.gridStamp == stamp) return;
        c.gridStamp = stamp;
        found.Add(c);
    }

    private int NewEntry()
    {
        if (_free >= 0) { int e = _free; _free = _nextInCell[e]; return e; }
        if (_count == _items.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _items, n); Array.Resize(ref _nextInCell, n); Array.Resize(ref _prevInCell, n);
            Array.Resize(ref _slotOf, n); Array.Resize(ref _nextOfItem, n);
        }
        return _count++;
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -1e8f, 1e8f));

    private static long Key(int x, int y) => ((long)(x & 0x7FFFFFFF) << 31) | (uint)(y & 0x7FFFFFFF);

    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 40) & (_keys.Length - 1);

    private int Find(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            if (!_made[i]) return -1;
            if (_keys[i] == key) return i;
        }
    }

    private int Slot(long key)
    {
        int mask = _keys.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            if (!_made[i])
            {
                if ((_cells + 1) * 2 > _keys.Length) { Grow(); return Slot(key); }
                _made[i] = true; _keys[i] = key; _heads[i] = -1; _cells++;
                return i;
            }
            if (_keys[i] == key) return i;
        }
    }

    // Cells keep their entries; only the slots move, so each entry is told its new slot.
    private void Grow()
    {
        var oldKeys = _keys; var oldHeads = _heads; var oldMade = _made;
        _keys = new long[oldKeys.Length * 2];
        _heads = new int[_keys.Length];
        _made = new bool[_keys.Length];
        Array.Fill(_heads, -1);
        _cells = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (!oldMade[i]) continue;
            int s = Slot(oldKeys[i]);
            _heads[s] = oldHeads[i];
            for (int e = oldHeads[i]; e >= 0; e = _nextInCell[e]) _slotOf[e] = s;
        }
    }
}
