using System.Runtime.CompilerServices;

namespace Rankrunner.Engine;

/// <summary>
/// A binary min-heap of mesh nodes by cost, for path searches. It knows where each node sits, so a node whose
/// cost improves moves up in place instead of being pushed again: the heap never holds more than one entry a
/// node and stays as small as the search's frontier. Storage is sized to the graph once, so a search allocates
/// nothing.
/// </summary>
internal sealed class NodeHeap
{
    readonly float[] _keys;
    readonly int[] _nodes;
    readonly int[] _at; // each node's place in the heap, or -1

    public NodeHeap(int nodes)
    {
        nodes = Math.Max(1, nodes);
        _keys = new float[nodes];
        _nodes = new int[nodes];
        _at = new int[nodes];
        Array.Fill(_at, -1);
    }

    public int Count { get; private set; }

    /// <summary>The lowest cost in the heap (the heap must not be empty).</summary>
    public float PeekKey() => _keys[0];

    public void Clear()
    {
        for (int i = 0; i < Count; i++) _at[_nodes[i]] = -1;
        Count = 0;
    }

    /// <summary>Adds a node, or lowers the cost of one already in the heap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Push(int node, float key)
    {
        int i = _at[node];
        if (i < 0) i = Count++;
        else if (key >= _keys[i]) return;
        float[] keys = _keys;
        int[] nodes = _nodes, at = _at;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            float pk = keys[parent];
            if (pk <= key) break;
            keys[i] = pk;
            int pn = nodes[parent];
            nodes[i] = pn;
            at[pn] = i;
            i = parent;
        }
        keys[i] = key;
        nodes[i] = node;
        at[node] = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pop(out float key)
    {
        float[] keys = _keys;
        int[] nodes = _nodes, at = _at;
        int top = nodes[0];
        key = keys[0];
        at[top] = -1;
        int last = --Count;
        if (last > 0)
        {
            float k = keys[last];
            int n = nodes[last];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= last) break;
                float ck = keys[child];
                if (child + 1 < last && keys[child + 1] < ck) { child++; ck = keys[child]; }
                if (ck >= k) break;
                keys[i] = ck;
                int cn = nodes[child];
                nodes[i] = cn;
                at[cn] = i;
                i = child;
            }
            keys[i] = k;
            nodes[i] = n;
            at[n] = i;
        }
        return top;
    }
}
