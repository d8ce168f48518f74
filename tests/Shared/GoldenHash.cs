using System.Globalization;

namespace Rankrunner.Testing;

/// <summary>
/// A stable 64-bit fingerprint (FNV-1a) of a run's state for golden tests. Positions go in rounded to a tenth of
/// a millimetre, so the value records what the run did, not the last bits of the solver's arithmetic.
/// </summary>
public sealed class GoldenHash
{
    ulong _hash = 14695981039346656037UL;

    public int Count { get; private set; }

    public void Add(int value)
    {
        unchecked
        {
            for (int i = 0; i < 4; i++)
            {
                _hash ^= (byte)(value >> (8 * i));
                _hash *= 1099511628211UL;
            }
        }
        Count++;
    }

    public void Add(float value) => Add((int)MathF.Round(value * 10000f));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        // q and -q are the same turn: keep the one with w >= 0.
        if (q.W < 0f) q = -q;
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public string Value => _hash.ToString("x16", CultureInfo.InvariantCulture);

    public override string ToString() => Value;
}
