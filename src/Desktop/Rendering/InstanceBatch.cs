using System.Numerics;

namespace Rankrunner.Desktop.Rendering;

/// <summary>Instance matrices of one mesh gathered for one draw call; the arrays grow and are kept.</summary>
public sealed class InstanceBatch
{
    Matrix4x4[] _items = new Matrix4x4[64];
    float[] _keys = new float[64];

    public int Count { get; private set; }
    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    /// <summary>Adds an instance; <paramref name="order"/> places it when the batch is sorted (smallest first).</summary>
    public void Add(in Matrix4x4 instance, float order = 0f)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _keys, _items.Length);
        }
        _keys[Count] = order;
        _items[Count++] = instance;
    }

    /// <summary>Makes room for at least <paramref name="count"/> instances (a power of two), keeping none.</summary>
    public void Reserve(int count)
    {
        if (_items.Length >= count) return;
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)count);
        _items = new Matrix4x4[size];
        _keys = new float[size];
    }

    /// <summary>Puts the instances in order of their keys.</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);
}
