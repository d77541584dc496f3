namespace Archipel.Platform.Headless;

/// <summary>A log that keeps its lines in memory, so tests can read what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> entries = [];

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Also echo every line to standard output (off by default).</summary>
    public bool Echo { get; set; }

    public void Write(LogLevel level, string message)
    {
        entries.Add(new LogEntry(level, message));
        if (Echo)
        {
            Console.WriteLine($"[{level}] {message}");
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear() => entries.Clear();
}
