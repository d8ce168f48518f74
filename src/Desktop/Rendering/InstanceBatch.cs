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

    /// <summary>How many instances the batch may come to hold: when it must grow, it grows to room for them at once.</summary>
    public int Expected { get; set; }

    /// <summary>Adds an instance; <paramref name="order"/> places it when the batch is sorted (smallest first).</summary>
    public void Add(in Matrix4x4 instance, float order = 0f)
    {
        if (Count == _items.Length)
        {
            int size = Math.Max(_items.Length * 2, (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, Expected)));
            Array.Resize(ref _items, size);
            Array.Resize(ref _keys, size);
        }
        _keys[Count] = order;
        _items[Count++] = instance;
    }

    /// <summary>Puts the instances in order of their keys.</summary>
    public void Sort() => Array.Sort(_keys, _items, 0, Count);
}
