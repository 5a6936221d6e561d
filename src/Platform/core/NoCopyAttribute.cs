namespace Duskport.Platform.Core;

/// <summary>
/// Marks a public component field that holds run-time state, which a copy made by Instantiate must
/// not take from its original. Non-public fields need no mark: only those marked [Copy] are copied.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCopyAttribute : Attribute
{
}
