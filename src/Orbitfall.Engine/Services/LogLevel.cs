namespace Orbitfall.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
