namespace Archipel.Desktop.Input;

/// <summary>An input script that cannot be run: which file, which line and what is wrong.</summary>
public sealed class InputScriptException(string file, int line, string reason)
    : Exception(line > 0 ? $"{file}:{line}: {reason}" : $"{file}: {reason}")
{
    public string File { get; } = file;

    /// <summary>The line of the fault, counted from 1; 0 when the file itself is the fault.</summary>
    public int Line { get; } = line;

    public string Reason { get; } = reason;
}
