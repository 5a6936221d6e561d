namespace Duskport.Platform.Core;

/// <summary>
/// Marks a non-public field that holds what a designer sets (the value behind a public property with
/// a hand-written setter): Instantiate copies it with the public fields and settable auto-properties.
/// Every other non-public field is run-time state and starts fresh in a copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopyAttribute : Attribute
{
}
