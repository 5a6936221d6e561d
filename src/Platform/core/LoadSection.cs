namespace Duskport.Platform.Core;

/// <summary>One timed part of a scene load: a builder's section, or the start of the scene's lifecycle.</summary>
public readonly record struct LoadSection(string Name, double Milliseconds);
