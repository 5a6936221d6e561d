namespace Duskport.Platform.Core;

/// <summary>A loaded scene: its root objects, its name and build index, and how long the parts of its load took.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = [];
    private readonly List<LoadSection> _sections = [];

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

    /// <summary>
    /// The timed parts of this scene's load in the order they ended: the unload of the scene before it,
    /// the sections its builder marked, then the whole build and the start of its objects' lifecycle
    /// (for the bench and the start-up stats).
    /// </summary>
    public IReadOnlyList<LoadSection> LoadSections => _sections;

    internal void AddSection(string name, double milliseconds) => _sections.Add(new LoadSection(name, milliseconds));
}
