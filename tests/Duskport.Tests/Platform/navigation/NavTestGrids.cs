using System.Numerics;
using Duskport.Platform.Navigation;

namespace Duskport.Tests.Platform.Navigation;

/// <summary>Small walk grids drawn as text: '#' blocked, anything else walkable; row 0 is z = 0.</summary>
internal static class NavTestGrids
{
    public static WalkGrid FromRows(float cellSize, params string[] rows)
    {
        var grid = new WalkGrid(Vector3.Zero, cellSize, rows[0].Length, rows.Length);
        for (int z = 0; z < rows.Length; z++)
        {
            for (int x = 0; x < rows[z].Length; x++)
            {
                if (rows[z][x] == '#')
                {
                    grid.SetWalkable(x, z, false);
                }
            }
        }
        return grid;
    }

    public static WalkGrid Open(int width, int height) => new(Vector3.Zero, 1f, width, height);

    /// <summary>Total length of a corner list along the ground.</summary>
    public static float Length(List<Vector3> path)
    {
        float length = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            length += Vector3.Distance(path[i - 1], path[i]);
        }
        return length;
    }
}
