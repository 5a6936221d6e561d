namespace Duskport.Platform.Core;

/// <summary>Handed to a scene builder: the scene being built. Objects made during the build join it.</summary>
public sealed class SceneBuildContext
{
    internal SceneBuildContext(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public string Name => Scene.Name;

    public int BuildIndex => Scene.BuildIndex;
}
