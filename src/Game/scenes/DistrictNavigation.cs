using System.Numerics;
using Duskport.Platform.Core;
using Duskport.Platform.Navigation;

namespace Duskport.Game.Scenes;

/// <summary>
/// Gives the game scene its walk grid as soon as the scene comes to life. The district is the same on
/// every load, so its grid is made once per program run (rasterised, or read from the walk grid cache
/// on disk) and reused by later loads of the scene.
/// </summary>
public sealed class DistrictNavigation : Behaviour
{
    private static WalkGrid? _grid;
    private static int _seed;

    // The grid lives for the program run: a simulated new start builds (or loads) it again.
    static DistrictNavigation() => ProgramRun.Register(ForgetGrid);

    private readonly List<Vector3> _path = [];

    /// <summary>The seed of the district built into this scene; a different district gets its own grid.</summary>
    public int DistrictSeed;

    /// <summary>Two walkable points a short walk apart, for the path finder's first query.</summary>
    public Vector3 WarmUpFrom;

    public Vector3 WarmUpTo;

    private static void ForgetGrid()
    {
        _grid = null;
        _seed = 0;
    }

    protected override void OnCreate()
    {
        NavigationSystem nav = NavigationSystem.Current;
        if (_grid is null || _seed != DistrictSeed)
        {
            // Built now, before any agent asks, from the district alone (the chapters are not in play yet).
            nav.Rebuild();
            _grid = nav.Grid;
            _seed = DistrictSeed;
        }

        nav.UseGrid(_grid);

        // One short path sizes the path finder's buffers for this grid now, while the scene loads,
        // instead of when the first robot sets off in the middle of a fight.
        if (WarmUpFrom != WarmUpTo)
        {
            nav.FindPath(WarmUpFrom, WarmUpTo, _path);
            _path.Clear();
        }
    }
}
