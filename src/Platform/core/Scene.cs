namespace Duskport.Platform.Core;

/// <summary>A loaded scene: its root objects, its name and build index.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for fixtures and the survivors' scene.</summary>
    public int BuildIndex { get; }

    /// <summary>True while the scene runs (after activation, before it is unloaded).</summary>
    public bool IsLive { get; internal set; }

    public int RootCount => Roots.Count;

    public IReadOnlyList<SceneObject> RootObjects => Roots;
}
