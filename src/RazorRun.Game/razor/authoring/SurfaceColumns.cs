using System.Numerics;

namespace RazorRun.Game;

/// <summary>
/// A body's triangles sorted into columns of a grid over the ground plane, for rays cast straight down: such a ray
/// can only meet the triangles whose footprint covers its column, a handful of the thousands a body has. Each
/// column lists its triangles in ascending order, so a search over it meets them in the order a search over all of
/// them would.
/// </summary>
internal sealed class SurfaceColumns
{
    private readonly float _minX, _minZ, _cellX, _cellZ;
    private readonly int _nx, _nz;
    private readonly int[] _start;
    private readonly int[] _triangles;

    // Built once a body: compiled optimised from the first call rather than left to the runtime's tiers.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public SurfaceColumns(Vector3[] positions, int[] indices)
    {
        int count = indices.Length / 3;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in positions)
        {
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        // Footprints grow by a hair's breadth of the body's size, so rounding in the hit test never finds a
        // triangle just outside the columns it was sorted into.
        _margin = 1e-4f * MathF.Max(maxX - minX, maxZ - minZ) + 1e-5f;
        _minX = minX - _margin;
        _minZ = minZ - _margin;
        int side = Math.Clamp((int)MathF.Sqrt(count / 2f), 1, 256);
        _nx = _nz = side;
        _cellX = MathF.Max((maxX + _margin - _minX) / side, 1e-6f);
        _cellZ = MathF.Max((maxZ + _margin - _minZ) / side, 1e-6f);

        // Two passes: count each column's triangles, then fill them in, in ascending order.
        _start = new int[_nx * _nz + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var fill = pass == 0 ? null : new int[_nx * _nz];
            for (int t = 0; t < count; t++)
            {
                Footprint(positions, indices, t, out int x0, out int x1, out int z0, out int z1);
                for (int z = z0; z <= z1; z++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * _nx + x;
                        if (fill == null) _start[cell + 1]++;
                        else _triangles![_start[cell] + fill[cell]++] = t;
                    }
            }
            if (pass == 0)
            {
                for (int c = 0; c < _nx * _nz; c++) _start[c + 1] += _start[c];
                _triangles = new int[_start[_nx * _nz]];
            }
        }
        _triangles ??= Array.Empty<int>();
    }

    private readonly float _margin;

    /// <summary>The triangles whose footprint covers the column at (<paramref name="x"/>, <paramref name="z"/>); empty beyond the body.</summary>
    public ReadOnlySpan<int> At(float x, float z)
    {
        float fx = (x - _minX) / _cellX, fz = (z - _minZ) / _cellZ;
        if (!(fx >= 0f && fz >= 0f && fx < _nx && fz < _nz)) return ReadOnlySpan<int>.Empty;
        int cell = (int)fz * _nx + (int)fx;
        return _triangles.AsSpan(_start[cell], _start[cell + 1] - _start[cell]);
    }

    private void Footprint(Vector3[] positions, int[] indices, int t, out int x0, out int x1, out int z0, out int z1)
    {
        var a = positions[indices[3 * t]];
        var b = positions[indices[3 * t + 1]];
        var c = positions[indices[3 * t + 2]];
        float lx = MathF.Min(a.X, MathF.Min(b.X, c.X)) - _margin, hx = MathF.Max(a.X, MathF.Max(b.X, c.X)) + _margin;
        float lz = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) - _margin, hz = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) + _margin;
        x0 = Math.Clamp((int)((lx - _minX) / _cellX), 0, _nx - 1);
        x1 = Math.Clamp((int)((hx - _minX) / _cellX), 0, _nx - 1);
        z0 = Math.Clamp((int)((lz - _minZ) / _cellZ), 0, _nz - 1);
        z1 = Math.Clamp((int)((hz - _minZ) / _cellZ), 0, _nz - 1);
    }
}
