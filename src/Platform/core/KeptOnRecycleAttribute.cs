namespace Duskport.Platform.Core;

/// <summary>
/// Marks an engine cache that a recycled copy keeps instead of starting empty (a collider's spare
/// shape): it holds nothing a fresh copy would behave differently without.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnRecycleAttribute : Attribute
{
}
