using System.Numerics;

namespace Rankrunner.Desktop.Rendering;

/// <summary>Instance matrices of one mesh gathered for one draw call; the array grows and is kept.</summary>
public sealed class InstanceBatch
{
    Matrix4x4[] _items = new Matrix4x4[64];

    public int Count { get; private set; }
    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = instance;
    }
}
