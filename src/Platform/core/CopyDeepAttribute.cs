namespace Duskport.Platform.Core;

/// <summary>
/// Marks a plain data class held in component fields (a record of panels, say) whose copies made by
/// Instantiate get their own instance, with references inside the copied tree remapped.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class CopyDeepAttribute : Attribute
{
}
