using System.Numerics;

namespace Rankrunner.Desktop.Rendering;

/// <summary>Instance matrices of one mesh gathered for one draw call; the array grows and is kept.</summary>
public sealed class InstanceBatch
{
    Matrix4x4[] _items = new Matrix4x4[64];
    float[] _keys = new float[64];

    public int Count { get; private set; }
    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 instance)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = instance;
    }

    /// <summary>
    /// Orders the instances nearest first (by the placement in the instance matrix's last column, raylib's
    /// layout), so the depth test turns away the hidden pixels of what lies behind before they are shaded.
    /// </summary>
    public void SortNearFirst(Vector3 eye)
    {
        if (Count < 2) return;
        if (_keys.Length < _items.Length) _keys = new float[_items.Length];
        for (int i = 0; i < Count; i++)
        {
            ref var m = ref _items[i];
            float dx = m.M14 - eye.X, dy = m.M24 - eye.Y, dz = m.M34 - eye.Z;
            _keys[i] = dx * dx + dy * dy + dz * dz;
        }
        Array.Sort(_keys, _items, 0, Count);
    }
}
