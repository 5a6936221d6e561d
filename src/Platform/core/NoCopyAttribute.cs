namespace Duskport.Platform.Core;

/// <summary>
/// Marks a component field that holds run-time state (engine handles, caches) which a copy made by
/// Instantiate must not share with its original.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute
{
}
