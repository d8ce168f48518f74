using System.Numerics;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// Instance matrices of one shape gathered for its draw calls, in any of its mesh variants (detail levels,
/// facings: <see cref="PrimitiveMeshes.Variant"/>); the arrays grow and are kept. <see cref="Sort"/> puts each
/// variant's instances together, in order of their keys, so a variant is one run of the array and one draw call.
/// </summary>
public sealed class InstanceBatch
{
    // Keys are the level times this plus the instance's own order, so a level's run stays together.
    const double LevelStride = 1e9;

    Matrix4x4[] _items = new Matrix4x4[64];
    double[] _keys = new double[64];
    readonly int[] _levelCounts = new int[PrimitiveMeshes.Variants];

    public int Count { get; private set; }
    public Matrix4x4[] Items => _items;

    /// <summary>Makes room for this many instances at once, so a level drawing no more never grows the arrays.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _items.Length) return;
        Array.Resize(ref _items, capacity);
        Array.Resize(ref _keys, capacity);
    }

    public void Clear()
    {
        Count = 0;
        Array.Clear(_levelCounts);
    }

    /// <summary>Adds an instance at a detail level; <paramref name="order"/> places it within its level when sorted (smallest first).</summary>
    public void Add(in Matrix4x4 instance, int level = 0, double order = 0)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
        }
        _keys[Count] = level * LevelStride + order;
        _levelCounts[level]++;
        _items[Count++] = instance;
    }

    /// <summary>Instances at a detail level; after <see cref="Sort"/> they start at <see cref="LevelStart"/>.</summary>
    public int LevelCount(int level) => _levelCounts[level];

    public int LevelStart(int level)
    {
        int start = 0;
        for (int d = 0; d < level; d++) start += _levelCounts[d];
        return start;
    }

    /// <summary>Puts the instances level by level, each level in order of its keys.</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);
}
