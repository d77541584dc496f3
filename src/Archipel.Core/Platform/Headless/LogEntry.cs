/*
 * Holds one line as MemoryLog recorded it, compared by value.
 */
namespace Archipel.Platform.Headless;

public readonly record struct LogEntry(LogLevel Level, string Message);
