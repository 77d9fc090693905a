/*
 * Grades log lines; Log prefixes any value but Warning or Error as "INFO ".
 */
namespace Sightline.Engine;

public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}
