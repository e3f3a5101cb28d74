using System.Numerics;

namespace Furrow.Engine.Physics;

/// <summary>
/// Colliders sorted into square cells of the ground plane by their world-aligned bounds. A collider that
/// would cover too many cells (the ground, a long fence) is kept on a short list that every query looks at.
/// Cell lists are pooled, so driving into new ground allocates nothing once the pool is warm.
/// </summary>
internal sealed class BroadPhaseGrid
{
    private const int MaxCellsPerCollider = 256;

    private readonly Dictionary<long, List<BoxCollider>> _cells = new();
    private readonly Stack<List<BoxCollider>> _pool = new();
    private readonly List<BoxCollider> _oversize = new();

    public BroadPhaseGrid(float cellSize) => CellSize = cellSize;

    public float CellSize { get; }

    public int CellCount => _cells.Count;

    /// <summary>
    /// Cell numbers are held well inside an int, so a collider thrown far out (or given a huge size) lands in
    /// the grid's edge cells or the oversize list instead of overflowing the loops over its cells.
    /// </summary>
    private const int CellLimit = 1 << 28;

    private int Cell(float coordinate)
    {
        var cell = MathF.Floor(coordinate / CellSize);
        if (float.IsNaN(cell)) return 0;
        return cell >= CellLimit ? CellLimit : cell <= -CellLimit ? -CellLimit : (int)cell;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    private static bool TooBig(int x0, int z0, int x1, int z1) => ((long)x1 - x0 + 1) * ((long)z1 - z0 + 1) > MaxCellsPerCollider;

    public void Insert(BoxCollider c)
    {
        int x0 = Cell(c.BoundsMin.X), z0 = Cell(c.BoundsMin.Z), x1 = Cell(c.BoundsMax.X), z1 = Cell(c.BoundsMax.Z);
        c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
        c.InGrid = true;
        if (TooBig(x0, z0, x1, z1))
        {
            c.Oversize = true;
            _oversize.Add(c);
            return;
        }
        c.Oversize = false;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    // Room for a cell's few patches and the vehicles passing over them, so a vehicle's first visit
                    // to a crowded cell does not grow its list in the middle of play.
                    list = _pool.Count > 0 ? _pool.Pop() : new List<BoxCollider>(8);
                    _cells[key] = list;
                }
                list.Add(c);
            }
    }

    public void Remove(BoxCollider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.Oversize)
        {
            _oversize.Remove(c);
            return;
        }
        for (var x = c.CellX0; x <= c.CellX1; x++)
            for (var z = c.CellZ0; z <= c.CellZ1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) continue;
                list.Remove(c);
                if (list.Count == 0)
                {
                    _cells.Remove(key);
                    _pool.Push(list);
                }
            }
    }

    /// <summary>Re-files a collider whose bounds changed; nothing happens while it stays in the same cells.</summary>
    public void Update(BoxCollider c)
    {
        if (c.InGrid)
        {
            int x0 = Cell(c.BoundsMin.X), z0 = Cell(c.BoundsMin.Z), x1 = Cell(c.BoundsMax.X), z1 = Cell(c.BoundsMax.Z);
            if (x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1) return;
            Remove(c);
        }
        Insert(c);
    }

    /// <summary>
    /// Adds every collider filed near the bounds to <paramref name="into"/>, each once (by <paramref name="stamp"/>),
    /// leaving out <paramref name="self"/>. A query too big for the grid gets <paramref name="everything"/>.
    /// </summary>
    public void Query(BoxCollider self, Vector3 min, Vector3 max, int stamp, List<BoxCollider> everything, List<BoxCollider> into)
    {
        self.SeenStamp = stamp;
        int x0 = Cell(min.X), z0 = Cell(min.Z), x1 = Cell(max.X), z1 = Cell(max.Z);
        if (TooBig(x0, z0, x1, z1))
        {
            for (var i = 0; i < everything.Count; i++) Take(everything[i], stamp, into);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (var i = 0; i < list.Count; i++) Take(list[i], stamp, into);
            }
        for (var i = 0; i < _oversize.Count; i++) Take(_oversize[i], stamp, into);
    }

    private static void Take(BoxCollider c, int stamp, List<BoxCollider> into)
    {
        if (c.SeenStamp == stamp) return;
        c.SeenStamp = stamp;
        into.Add(c);
    }

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _pool.Push(list);
        }
        _cells.Clear();
        _oversize.Clear();
    }
}
