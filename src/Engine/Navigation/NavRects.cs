using System.Runtime.CompilerServices;

namespace Rankrunner.Engine;

/// <summary>
/// The coarse graph that paths are searched over: the walkable cells of one floor merged into rectangles
/// (each one convex, so any two of its points see each other), and the portals where two rectangles meet.
/// A level's hundred thousand cells become a couple of thousand rectangles; a search walks those, and the
/// funnel turns the chain of portals into straight corners. Floors over floors (a bridge and the ground
/// under it) are separate rectangles, since a rectangle only merges cells that are linked to each other.
/// </summary>
internal sealed class NavRects
{
    /// <summary>Longest side of a rectangle in cells: long thin strips make the portal-to-portal costs poor.</summary>
    internal const int MaxSide = 64;

    public readonly int Count;
    public readonly int[] X0, Z0, W, H;      // in columns
    public readonly byte[] Area;
    public readonly int[] Island;
    public readonly int[] CellStart;         // a rectangle's cells, row by row, from CellStart[r]
    public readonly int[] Cells;
    public readonly int[] CellRect;          // the rectangle each cell belongs to
    public readonly int[] PortalStart;       // a rectangle's portals, from PortalStart[r] to PortalStart[r + 1]
    public readonly int[] PortalTo;
    public readonly float[] LeftX, LeftZ, RightX, RightZ; // ends seen walking through the portal
    public readonly float[] MidX, MidZ;
    public readonly int[] Mirror;            // the same portal walked the other way, or -1
    public readonly byte[] PortalSide;       // the side of its rectangle a portal is on (a link direction, 0..3)
    public readonly float[] PortalLo, PortalHi; // its whole extent along that side, in world units, not inset
    public readonly float MinX, MinZ;        // world corner of column (0, 0)

    /// <summary>
    /// What a search reads of a portal, packed together so one step of a search reads one place: the rectangle
    /// it leads to and that rectangle's area, and the portal's line (inset from its ends) as a fixed coordinate
    /// and a span along the other axis.
    /// </summary>
    public struct Gate
    {
        public int To;
        public float At, Lo, Hi;   // x = At for a portal along z, z = At for one along x; the span is Lo..Hi
        public bool AlongZ;
        public byte Area;
    }

    public readonly Gate[] Gates;
    public readonly float CellSize;

    /// <summary>Lowest and highest floor height a rectangle's cells reach, with a little room for rounding.</summary>
    public readonly float[] MinY, MaxY;

    /// <summary>Columns along each side of a bucket: a nearest-point search visits buckets, not columns.</summary>
    internal const int BucketSide = 16;

    /// <summary>Buckets along x and z, and the rectangles overlapping each bucket, from BucketStart[b].</summary>
    public readonly int BucketsX, BucketsZ;
    public readonly int[] BucketStart, BucketRects;

    NavRects(int count, int[] x0, int[] z0, int[] w, int[] h, byte[] area, int[] island, int[] cellStart, int[] cells, int[] cellRect,
        int[] portalStart, int[] portalTo, float[] lx, float[] lz, float[] rx, float[] rz, byte[] side, float[] lo, float[] hi,
        float minX, float minZ, float cellSize, int bucketsX, int bucketsZ)
    {
        BucketsX = bucketsX; BucketsZ = bucketsZ;
        PortalSide = side; PortalLo = lo; PortalHi = hi;
        Count = count; X0 = x0; Z0 = z0; W = w; H = h; Area = area; Island = island; CellStart = cellStart; Cells = cells; CellRect = cellRect;
        PortalStart = portalStart; PortalTo = portalTo; LeftX = lx; LeftZ = lz; RightX = rx; RightZ = rz; MinX = minX; MinZ = minZ; CellSize = cellSize;
        MidX = new float[portalTo.Length];
        MidZ = new float[portalTo.Length];
        for (int i = 0; i < portalTo.Length; i++) { MidX[i] = (lx[i] + rx[i]) * 0.5f; MidZ[i] = (lz[i] + rz[i]) * 0.5f; }
        Gates = new Gate[portalTo.Length];
        for (int i = 0; i < portalTo.Length; i++)
        {
            bool alongZ = lx[i] == rx[i];
            Gates[i] = new Gate
            {
                To = portalTo[i],
                AlongZ = alongZ,
                At = alongZ ? lx[i] : lz[i],
                Lo = alongZ ? MathF.Min(lz[i], rz[i]) : MathF.Min(lx[i], rx[i]),
                Hi = alongZ ? MathF.Max(lz[i], rz[i]) : MathF.Max(lx[i], rx[i]),
                Area = area[portalTo[i]],
            };
        }
        MinY = new float[count];
        MaxY = new float[count];
        // Each bucket lists the rectangles overlapping it, so a search near a point reads a few lists.
        var counts = new int[bucketsX * bucketsZ + 1];
        for (int r = 0; r < count; r++)
            for (int bz = z0[r] / BucketSide; bz <= (z0[r] + h[r] - 1) / BucketSide; bz++)
                for (int bx = x0[r] / BucketSide; bx <= (x0[r] + w[r] - 1) / BucketSide; bx++)
                    counts[bz * bucketsX + bx + 1]++;
        for (int b = 0; b < bucketsX * bucketsZ; b++) counts[b + 1] += counts[b];
        BucketStart = (int[])counts.Clone();
        BucketRects = new int[counts[^1]];
        for (int r = 0; r < count; r++)
            for (int bz = z0[r] / BucketSide; bz <= (z0[r] + h[r] - 1) / BucketSide; bz++)
                for (int bx = x0[r] / BucketSide; bx <= (x0[r] + w[r] - 1) / BucketSide; bx++)
                    BucketRects[counts[bz * bucketsX + bx]++] = r;
        Mirror = new int[portalTo.Length];
        for (int r = 0; r < count; r++)
            for (int p = portalStart[r]; p < portalStart[r + 1]; p++)
            {
                int t = portalTo[p], best = -1;
                float bestD = cellSize * 2f;
                for (int q = portalStart[t]; q < portalStart[t + 1]; q++)
                {
                    if (portalTo[q] != r) continue;
                    float d = MathF.Abs(MidX[q] - MidX[p]) + MathF.Abs(MidZ[q] - MidZ[p]);
                    if (d < bestD) { bestD = d; best = q; }
                }
                Mirror[p] = best;
            }
    }

    /// <summary>
    /// Where the way from (x, z) toward (tx, tz) crosses a portal, kept between the portal's ends: the point a
    /// search enters the next rectangle at, so its costs follow the straight way and not the portals' middles.
    /// With the target at the point itself, the portal's point nearest to it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Toward(int p, float x, float z, float tx, float tz, out float px, out float pz)
    {
        float ax = LeftX[p], az = LeftZ[p], bx = RightX[p], bz = RightZ[p];
        if (ax == bx)
        {
            // A portal along z at x = ax.
            float dx = tx - x;
            float at = MathF.Abs(dx) > 1e-6f ? z + (tz - z) * Math.Clamp((ax - x) / dx, 0f, 1f) : z;
            px = ax;
            pz = Math.Clamp(at, MathF.Min(az, bz), MathF.Max(az, bz));
        }
        else
        {
            float dz = tz - z;
            float at = MathF.Abs(dz) > 1e-6f ? x + (tx - x) * Math.Clamp((az - z) / dz, 0f, 1f) : x;
            pz = az;
            px = Math.Clamp(at, MathF.Min(ax, bx), MathF.Max(ax, bx));
        }
    }

    /// <summary>The cell of a rectangle under a point (clamped into the rectangle).</summary>
    public int CellAt(int rect, float x, float z)
    {
        int cx = Math.Clamp((int)MathF.Floor((x - MinX) / CellSize) - X0[rect], 0, W[rect] - 1);
        int cz = Math.Clamp((int)MathF.Floor((z - MinZ) / CellSize) - Z0[rect], 0, H[rect] - 1);
        return Cells[CellStart[rect] + cz * W[rect] + cx];
    }

    /// <summary>Squared flat distance from a point to a rectangle, and the rectangle's point nearest to it.</summary>
    public float Closest(int rect, float x, float z, out float qx, out float qz)
    {
        float inset = CellSize * 1e-3f;
        float x0 = MinX + X0[rect] * CellSize, z0 = MinZ + Z0[rect] * CellSize;
        qx = Math.Clamp(x, x0, x0 + W[rect] * CellSize - inset);
        qz = Math.Clamp(z, z0, z0 + H[rect] * CellSize - inset);
        return (qx - x) * (qx - x) + (qz - z) * (qz - z);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavRects Build(NavMesh m)
    {
        int count = m.CellCount, width = m.Width;
        int[] links = m.Links;
        byte[] area = m.Area;
        var cellRect = new int[count];
        Array.Fill(cellRect, -1);
        var cells = new int[count];
        int cellFill = 0;
        var x0s = new List<int>(); var z0s = new List<int>(); var ws = new List<int>(); var hs = new List<int>();
        var starts = new List<int>();

        // From each free cell in scan order, the largest rectangle that has it as its corner: each row above
        // is as wide as it and every row below it allow, and the height with the largest area wins. Taking the
        // widest row alone would slice open ground into strips along every step of a wall's rounded corner.
        Span<int> rowWidth = stackalloc int[MaxSide];
        for (int n = 0; n < count; n++)
        {
            if (cellRect[n] >= 0) continue;
            byte a = area[n];
            int w0 = 1;
            for (int cur = n; w0 < MaxSide; w0++)
            {
                int nx = links[cur * 8];
                if (nx < 0 || cellRect[nx] >= 0 || area[nx] != a || links[nx * 8 + 2] != cur) break;
                cur = nx;
            }
            rowWidth[0] = w0;
            int rows = 1;
            for (int row = n, wPrev = w0; rows < MaxSide; rows++)
            {
                int up = links[row * 8 + 1];
                if (up < 0 || cellRect[up] >= 0 || area[up] != a || links[up * 8 + 3] != row) break;
                int wRow = 1;
                for (int c = row, u = up; wRow < wPrev; wRow++)
                {
                    int c2 = links[c * 8], u2 = links[u * 8];
                    if (u2 < 0 || cellRect[u2] >= 0 || area[u2] != a || links[c2 * 8 + 1] != u2 || links[u2 * 8 + 3] != c2 || links[u2 * 8 + 2] != u) break;
                    c = c2; u = u2;
                }
                rowWidth[rows] = wPrev = wRow;
                row = up;
            }
            int w = w0, h = 1, bestArea = w0;
            for (int j = 1; j < rows; j++)
            {
                int areaJ = rowWidth[j] * (j + 1);
                if (areaJ >= bestArea) { bestArea = areaJ; w = rowWidth[j]; h = j + 1; }
            }
            // A strip one cell thin along a wall's stepped edge would run on across open ground and cut it into
            // slices that every path then crosses one by one: it stops where the open ground beside it begins,
            // and that ground starts its own, wider rectangle.
            if (rows == 1 && w > 1)
            {
                int k = 1;
                for (int c = links[n * 8]; k < w; k++, c = links[c * 8])
                {
                    int up = links[c * 8 + 1];
                    if (up >= 0 && cellRect[up] < 0 && area[up] == a && links[up * 8 + 3] == c) break;
                }
                w = k;
            }
            else if (w0 == 1 && h > 1)
            {
                int k = 1;
                for (int c = links[n * 8 + 1]; k < h; k++, c = links[c * 8 + 1])
                {
                    int right = links[c * 8];
                    if (right >= 0 && cellRect[right] < 0 && area[right] == a && links[right * 8 + 2] == c) break;
                }
                h = k;
            }
            int r = x0s.Count;
            int col = m.Column[n];
            x0s.Add(col % width); z0s.Add(col / width); ws.Add(w); hs.Add(h); starts.Add(cellFill);
            for (int j = 0, row = n; j < h; j++, row = links[row * 8 + 1])
                for (int i = 0, c = row; i < w; i++, c = links[c * 8])
                {
                    cellRect[c] = r;
                    cells[cellFill++] = c;
                }
        }
        int rects = x0s.Count;
        starts.Add(cellFill);

        // Portals: along each side, runs of cells whose links lead into the same rectangle.
        var portalStart = new int[rects + 1];
        var to = new List<int>(rects * 6);
        var lx = new List<float>(rects * 6); var lz = new List<float>(rects * 6);
        var rx = new List<float>(rects * 6); var rz = new List<float>(rects * 6);
        var sides = new List<byte>(rects * 6); var los = new List<float>(rects * 6); var his = new List<float>(rects * 6);
        float cs = m.CellSize, ox = m.OriginX, oz = m.OriginZ;
        float inset = cs * 0.5f;
        int[] x0 = x0s.ToArray(), z0 = z0s.ToArray(), wa = ws.ToArray(), ha = hs.ToArray(), cellStart = starts.ToArray();
        for (int r = 0; r < rects; r++)
        {
            portalStart[r] = to.Count;
            int w = wa[r], h = ha[r], s = cellStart[r];
            for (int dir = 0; dir < 4; dir++)
            {
                int along = dir == 0 || dir == 2 ? h : w;
                int runRect = -1, runFrom = 0;
                for (int k = 0; k <= along; k++)
                {
                    int next = -1;
                    if (k < along)
                    {
                        int cell = dir switch
                        {
                            0 => cells[s + k * w + (w - 1)],
                            2 => cells[s + k * w],
                            1 => cells[s + (h - 1) * w + k],
                            _ => cells[s + k],
                        };
                        int nb = links[cell * 8 + dir];
                        next = nb < 0 ? -1 : cellRect[nb];
                    }
                    if (next == runRect) continue;
                    if (runRect >= 0)
                    {
                        // The run covers cells runFrom .. k - 1 along this side.
                        float a0, a1, fixedAt;
                        bool alongZ = dir == 0 || dir == 2;
                        if (alongZ)
                        {
                            a0 = oz + (z0[r] + runFrom) * cs; a1 = oz + (z0[r] + k) * cs;
                            fixedAt = ox + (x0[r] + (dir == 0 ? w : 0)) * cs;
                        }
                        else
                        {
                            a0 = ox + (x0[r] + runFrom) * cs; a1 = ox + (x0[r] + k) * cs;
                            fixedAt = oz + (z0[r] + (dir == 1 ? h : 0)) * cs;
                        }
                        sides.Add((byte)dir); los.Add(a0); his.Add(a1);
                        float ins = MathF.Min(inset, (a1 - a0) * 0.5f);
                        a0 += ins; a1 -= ins;
                        // Left is the end on the left hand of one walking through: +z going +x, -x going +z, and so on.
                        float left = dir == 0 || dir == 3 ? a1 : a0, right = dir == 0 || dir == 3 ? a0 : a1;
                        to.Add(runRect);
                        if (alongZ) { lx.Add(fixedAt); lz.Add(left); rx.Add(fixedAt); rz.Add(right); }
                        else { lx.Add(left); lz.Add(fixedAt); rx.Add(right); rz.Add(fixedAt); }
                    }
                    runRect = next;
                    runFrom = k;
                }
            }
        }
        portalStart[rects] = to.Count;
        var areas = new byte[rects];
        var islands = new int[rects];
        for (int r = 0; r < rects; r++)
        {
            int c = cells[cellStart[r]];
            areas[r] = area[c];
            islands[r] = m.Region[c];
        }
        var built = new NavRects(rects, x0, z0, wa, ha, areas, islands, cellStart, cells, cellRect, portalStart, to.ToArray(),
            lx.ToArray(), lz.ToArray(), rx.ToArray(), rz.ToArray(), sides.ToArray(), los.ToArray(), his.ToArray(), ox, oz, cs,
            (m.Width + BucketSide - 1) / BucketSide, (m.Depth + BucketSide - 1) / BucketSide);
        built.FillHeights(m);
        return built;
    }

    /// <summary>
    /// Each rectangle's height range (a floor's plane is flat, so its extremes are at the corners of the part of
    /// its column a nearest point can land on).
    /// </summary>
    void FillHeights(NavMesh m)
    {
        float cs = CellSize, inset = cs * 1e-3f;
        for (int r = 0; r < Count; r++)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            for (int j = 0; j < H[r]; j++)
                for (int i = 0; i < W[r]; i++)
                {
                    int n = Cells[CellStart[r] + j * W[r] + i];
                    if (m.SlopeX[n] == 0f && m.SlopeZ[n] == 0f)
                    {
                        lo = MathF.Min(lo, m.Y[n]);
                        hi = MathF.Max(hi, m.Y[n]);
                        continue;
                    }
                    float x0 = MinX + (X0[r] + i) * cs, z0 = MinZ + (Z0[r] + j) * cs;
                    float a = m.HeightAt(n, x0, z0), b = m.HeightAt(n, x0 + cs - inset, z0);
                    float c = m.HeightAt(n, x0, z0 + cs - inset), d = m.HeightAt(n, x0 + cs - inset, z0 + cs - inset);
                    lo = MathF.Min(lo, MathF.Min(MathF.Min(a, b), MathF.Min(c, d)));
                    hi = MathF.Max(hi, MathF.Max(MathF.Max(a, b), MathF.Max(c, d)));
                }
            float room = 1e-3f + 1e-5f * MathF.Max(MathF.Abs(lo), MathF.Abs(hi));
            MinY[r] = lo - room;
            MaxY[r] = hi + room;
        }
    }
}
