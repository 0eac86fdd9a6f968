/*
 * Separates Error lines, which Log passes through its repeat limiter, from Info.
 */
namespace Sortie.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}
