/*
 * Grades log lines; GameLog prefixes the upper-cased member name, except for Info.
 */
namespace Curbside.Platform.Storage;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
