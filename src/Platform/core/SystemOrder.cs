namespace Duskport.Platform.Core;

/// <summary>
/// The order the engine's modules run in, in each of their passes. Physics first: its end-of-frame pass
/// places interpolated bodies before anything reads them. Animation after it.
/// </summary>
public static class SystemOrder
{
    public const int Physics = 0;

    public const int Animation = 100;
}
