namespace Duskport.Platform.Services;

/// <summary>Hands a checked web address to the system's browser; tests put a recorder in its place.</summary>
public interface IUrlOpener
{
    /// <summary>Opens the address; answers whether the opener could be started.</summary>
    bool Open(Uri url);
}
