using System.Diagnostics;

namespace Duskport.Platform.Core;

/// <summary>Times one section of a scene build from its creation to its disposal (see <see cref="SceneBuildContext.Section"/>).</summary>
public readonly struct BuildSectionTimer : IDisposable
{
    private readonly Scene _scene;
    private readonly string _name;
    private readonly long _start;

    internal BuildSectionTimer(Scene scene, string name)
    {
        _scene = scene;
        _name = name;
        _start = Stopwatch.GetTimestamp();
    }

    public void Dispose() => _scene?.AddSection(_name, Stopwatch.GetElapsedTime(_start).TotalMilliseconds);
}
