namespace Duskport.Platform.Services;

/// <summary>Severity of a log line, least severe first.</summary>
public enum LogLevel
{
    /// <summary>Traces of what happens many times a second; kept in memory for tests, not written out.</summary>
    Debug,
    Info,
    Warning,
    Error,
}
