namespace Duskport.Platform.Navigation;

/// <summary>How a path query ended.</summary>
public enum PathStatus
{
    /// <summary>A path was written.</summary>
    Found,

    /// <summary>No walkable cell near the start.</summary>
    NoStart,

    /// <summary>No walkable cell near the goal.</summary>
    NoGoal,

    /// <summary>The goal lies in a part of the ground the start cannot reach (found without searching).</summary>
    Unreachable,

    /// <summary>The search gave up after its expansion cap.</summary>
    LimitReached,
}
