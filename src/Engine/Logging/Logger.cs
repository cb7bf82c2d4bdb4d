namespace Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Message, DateTime Time);

/// <summary>Error, warning and info lines with a subscription to every line.</summary>
public sealed class Logger
{
    private readonly object _lock = new();

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<LogLine>? LineLogged;

    /// <summary>Also write every line to standard error (the desktop program turns this on).</summary>
    public bool EchoToConsole { get; set; }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, DateTime.Now);
        Action<LogLine>? handlers;
        lock (_lock) handlers = LineLogged;
        if (EchoToConsole) Console.Error.WriteLine($"[{level}] {message}");
        handlers?.Invoke(line);
    }
}
