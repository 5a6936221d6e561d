using System.Numerics;

namespace Duskport.Tests.Game.Scenes.City;

/// <summary>
/// A coarse walk map of a district for the tests: cells with a walkable floor (a solid tagged "Ground"),
/// closed where a solid stands between step and head height, and a flood fill of what a walker reaches
/// from one point, stepping no more than a kerb or two between cells.
/// </summary>
internal sealed class CityWalkMap
{
    private const float Cell = 0.5f;
    private const float Extent = 135f;
    private const float MaxStep = 0.45f;

    private readonly int _n;
    private readonly float[] _floor;
    private readonly bool[] _open;
    private readonly bool[] _reached;

    public CityWalkMap(CityProbe probe)
    {
        _n = (int)(2 * Extent / Cell);
        _floor = new float[_n * _n];
        _open = new bool[_n * _n];
        _reached = new bool[_n * _n];
        Array.Fill(_floor, float.NaN);

        // Floors: the highest walkable top under each cell centre, up to a little above street level.
        foreach (CityProbe.Piece s in probe.Solids)
        {
            if (!s.IsGround || s.Box.Max.Y > 3f)
            {
                continue;
            }

            Range(s.Box.Min.X, s.Box.Max.X, out int x0, out int x1, centres: true);
            Range(s.Box.Min.Z, s.Box.Max.Z, out int z0, out int z1, centres: true);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = (z * _n) + x;
                    if (float.IsNaN(_floor[i]) || s.Box.Max.Y > _floor[i])
                    {
                        _floor[i] = s.Box.Max.Y;
                    }
                }
            }
        }

        for (int i = 0; i < _open.Length; i++)
        {
            _open[i] = !float.IsNaN(_floor[i]);
        }

        // Obstacles close every cell their box touches, so even a thin fence closes a line of cells.
        foreach (CityProbe.Piece s in probe.Solids)
        {
            if (s.IsGround)
            {
                continue;
            }

            Range(s.Box.Min.X - 0.1f, s.Box.Max.X + 0.1f, out int x0, out int x1, centres: false);
            Range(s.Box.Min.Z - 0.1f, s.Box.Max.Z + 0.1f, out int z0, out int z1, centres: false);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int i = (z * _n) + x;
                    float f = _floor[i];
                    if (_open[i] && s.Box.Max.Y > f + CityProbe.StepHeight && s.Box.Min.Y < f + CityProbe.HeadRoom)
                    {
                        _open[i] = false;
                    }
                }
            }
        }
    }

    /// <summary>Cells reached beyond the given bounds, after <see cref="Fill"/>.</summary>
    public int ReachedOutside(float bound)
    {
        int count = 0;
        for (int z = 0; z < _n; z++)
        {
            for (int x = 0; x < _n; x++)
            {
                if (_reached[(z * _n) + x])
                {
                    Vector2 c = Centre(x, z);
                    if (MathF.Abs(c.X) > bound + Cell || MathF.Abs(c.Y) > bound + Cell)
                    {
                        count++;
                    }
                }
            }
        }

        return count;
    }

    public void Fill(Vector3 start)
    {
        Array.Fill(_reached, false);
        var queue = new Queue<int>();
        int s = Index(start);
        if (s < 0 || !_open[s])
        {
            return;
        }

        _reached[s] = true;
        queue.Enqueue(s);
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % _n;
            int z = i / _n;
            Visit(queue, i, x + 1, z);
            Visit(queue, i, x - 1, z);
            Visit(queue, i, x, z + 1);
            Visit(queue, i, x, z - 1);
        }
    }

    /// <summary>True when the cell under the point, or one next to it, was reached (points may sit by a wall).</summary>
    public bool Reached(Vector3 p)
    {
        int i = Index(p);
        if (i < 0)
        {
            return false;
        }

        int x = i % _n;
        int z = i / _n;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx;
                int nz = z + dz;
                if (nx >= 0 && nz >= 0 && nx < _n && nz < _n && _reached[(nz * _n) + nx])
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Visit(Queue<int> queue, int from, int x, int z)
    {
        if (x < 0 || z < 0 || x >= _n || z >= _n)
        {
            return;
        }

        int i = (z * _n) + x;
        if (_reached[i] || !_open[i] || MathF.Abs(_floor[i] - _floor[from]) > MaxStep)
        {
            return;
        }

        _reached[i] = true;
        queue.Enqueue(i);
    }

    private int Index(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X + Extent) / Cell);
        int z = (int)MathF.Floor((p.Z + Extent) / Cell);
        return x < 0 || z < 0 || x >= _n || z >= _n ? -1 : (z * _n) + x;
    }

    private static Vector2 Centre(int x, int z) => new((-Extent) + ((x + 0.5f) * Cell), (-Extent) + ((z + 0.5f) * Cell));

    // Cells whose centres (or, for obstacles, whose squares) fall within [a, b], clamped to the map.
    private void Range(float a, float b, out int i0, out int i1, bool centres)
    {
        if (centres)
        {
            i0 = (int)MathF.Ceiling(((a + Extent) / Cell) - 0.5f);
            i1 = (int)MathF.Floor(((b + Extent) / Cell) - 0.5f);
        }
        else
        {
            i0 = (int)MathF.Floor((a + Extent) / Cell);
            i1 = (int)MathF.Floor((b + Extent) / Cell);
        }

        i0 = Math.Clamp(i0, 0, _n - 1);
        i1 = Math.Clamp(i1, 0, _n - 1);
        if (b < -Extent || a > Extent)
        {
            i1 = -1;
        }
    }
}
