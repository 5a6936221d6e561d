namespace Duskport.Platform.Core;

/// <summary>
/// Handed to a scene builder: the scene being built, and <see cref="Create"/> to make its root objects.
/// (Objects made with <c>new SceneObject</c> during the build join it too, for helpers that build parts.)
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
}
