namespace Duskport.Platform.Core;

/// <summary>The names of the load sections the engine itself times around every scene builder.</summary>
public static class LoadSectionNames
{
    /// <summary>The scene loaded before going: its objects destroyed.</summary>
    public const string Unload = "unload";

    /// <summary>The whole build: every section a builder marked, and what it did outside them.</summary>
    public const string Build = "build";

    /// <summary>The scene's objects coming to life: every OnCreate, OnEnable and what they do.</summary>
    public const string Activation = "activation";
}
