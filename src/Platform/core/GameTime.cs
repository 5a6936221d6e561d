namespace Duskport.Platform.Core;

/// <summary>
/// The clock of the running world. Game time is scaled by <see cref="TimeScale"/>; inside a physics
/// step <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public static class GameTime
{
    /// <summary>Longest frame time the clock accepts; longer frames are counted as this.</summary>
    public const float MaximumDeltaTime = 0.1f;

    internal static double TimeValue;
    internal static double UnscaledTimeValue;
    internal static float FrameDelta;
    internal static float UnscaledFrameDelta;
    private static float _timeScale = 1f;

    /// <summary>Game time in seconds since the world started.</summary>
    public static float Time => (float)TimeValue;

    /// <summary>Game time in seconds, double precision.</summary>
    public static double TimeAsDouble => TimeValue;

    /// <summary>Duration of this frame in game time (the fixed step inside physics steps).</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDelta;

    public static float FixedDeltaTime { get; set; } = 0.02f;

    public static float UnscaledTime => (float)UnscaledTimeValue;

    public static float UnscaledDeltaTime => UnscaledFrameDelta;

    /// <summary>Frames begun since the world started (the first frame is 1).</summary>
    public static int FrameCount { get; internal set; }

    public static bool InFixedStep { get; internal set; }

    /// <summary>Scale of game time; 0 holds every timed step and the physics.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Reset()
    {
        TimeValue = 0;
        UnscaledTimeValue = 0;
        FrameDelta = 0;
        UnscaledFrameDelta = 0;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        FrameCount = 0;
        InFixedStep = false;
    }
}
