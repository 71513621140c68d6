namespace Paradrop.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warning] " + Text,
        LogLevel.Error => "[error] " + Text,
        _ => Text,
    };
}

/// <summary>The runtime's log: lines go to standard output and into a list that tests and snapshots read.</summary>
public sealed class LogSink
{
    readonly List<LogEntry> entries = new();
    public bool EchoToConsole = true;
    public int MaxEntries = 20000;
    internal Func<int> FrameSource = () => 0;

    public IReadOnlyList<LogEntry> Entries => entries;
    /// <summary>Lines written since the start, including those dropped from <see cref="Entries"/> to bound memory.</summary>
    public long TotalWritten { get; private set; }
    public event Action<LogEntry>? Written;

    public void Write(LogLevel level, string text)
    {
        var e = new LogEntry(level, text, FrameSource());
        if (entries.Count >= MaxEntries) entries.RemoveRange(0, MaxEntries / 2);
        entries.Add(e);
        TotalWritten++;
        if (EchoToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(e.ToString());
            else Console.Error.WriteLine(e.ToString());
        }
        Written?.Invoke(e);
    }

    public bool Contains(string text) => entries.Exists(e => e.Text.Contains(text, StringComparison.Ordinal));
    public int Count(string text) => entries.FindAll(e => e.Text == text).Count;
    public void Clear() => entries.Clear();
}

/// <summary>Static log facade bound to the current runtime.</summary>
public static class Log
{
    public static void Info(string text) => Sink.Write(LogLevel.Info, text);
    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);
    public static void Error(string text) => Sink.Write(LogLevel.Error, text);
    public static void Info(object? value) => Info(value?.ToString() ?? "Null");

    static readonly LogSink Fallback = new();
    static LogSink Sink => Runtime.CurrentOrNull?.Log ?? Fallback;
}
