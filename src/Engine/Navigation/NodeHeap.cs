namespace Rankrunner.Engine;

/// <summary>
/// A binary min-heap of mesh nodes by cost, for path searches. Entries are never updated in place: a node
/// whose cost improves is pushed again and the stale entry is skipped when it comes out. Storage is kept
/// between searches so a warm search allocates nothing.
/// </summary>
internal sealed class NodeHeap
{
    float[] _keys;
    int[] _nodes;

    public NodeHeap(int capacity = 256)
    {
        _keys = new float[capacity];
        _nodes = new int[capacity];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Push(int node, float key)
    {
        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _nodes, Count * 2);
        }
        int i = Count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_keys[parent] <= key) break;
            _keys[i] = _keys[parent];
            _nodes[i] = _nodes[parent];
            i = parent;
        }
        _keys[i] = key;
        _nodes[i] = node;
    }

    public float PeekKey => _keys[0];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int Pop(out float key)
    {
        int top = _nodes[0];
        key = _keys[0];
        int last = --Count;
        if (last > 0)
        {
            float k = _keys[last];
            int n = _nodes[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                if (child + 1 < last && _keys[child + 1] < _keys[child]) child++;
                if (_keys[child] >= k) break;
                _keys[i] = _keys[child];
                _nodes[i] = _nodes[child];
                i = child;
            }
            _keys[i] = k;
            _nodes[i] = n;
        }
        return top;
    }
}
