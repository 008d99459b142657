namespace Brewhouse.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text, float GameTime);

/// <summary>The debug log: information and error lines, delivered to every listener.</summary>
public sealed class Log
{
    private readonly Runtime _rt;
    internal Log(Runtime rt) => _rt = rt;

    /// <summary>Development build: informational diagnostics are wanted. Release builds turn it off.</summary>
    public bool DevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public event Action<LogLine>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    private void Write(LogLevel level, string text) => Written?.Invoke(new LogLine(level, text, _rt.Time.Time));
}
