namespace Duskport.Platform.Core;

/// <summary>
/// Handed to a scene builder: the scene being built, and <see cref="Create"/> to make its root objects;
/// the game's builders and the sandbox make every root through it and hand it to the helpers that make
/// roots. A root made with <c>new SceneObject</c> while a build runs still joins the scene being built,
/// because the tests' fixtures build their small scenes that way.
/// </summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public string Name => Scene.Name;

    public int BuildIndex => Scene.BuildIndex;

    /// <summary>A new root object of the scene being built (children are made under it as usual).</summary>
    public SceneObject Create(string name)
    {
        var obj = new SceneObject(name, adopt: false);
        obj.RootScene = Scene;
        Scene.Roots.Add(obj);
        return obj;
    }

    /// <summary>Times a part of the build until the returned timer is disposed; the scene keeps the time in <see cref="Scene.LoadSections"/>.</summary>
    public BuildSectionTimer Section(string name) => new(Scene, name);
}
