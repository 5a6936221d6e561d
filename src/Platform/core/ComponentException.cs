namespace Duskport.Platform.Core;

/// <summary>Thrown on after a component failed, when the world is set to rethrow (headless tests).</summary>
public sealed class ComponentException : Exception
{
    public ComponentException()
    {
    }

    public ComponentException(string message)
        : base(message)
    {
    }

    public ComponentException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
