namespace Duskport.Platform.Core;

/// <summary>Where a component is in its life; a destroyed component is never called again.</summary>
public enum LifecycleStage
{
    /// <summary>Constructed (by a builder, AddComponent or a template copy) but not yet created in a running scene.</summary>
    New,

    /// <summary>OnCreate has run; waiting for OnStart.</summary>
    Created,

    /// <summary>OnStart has run; receives per-frame calls while live.</summary>
    Started,

    /// <summary>Destroyed.</summary>
    Destroyed,
}
