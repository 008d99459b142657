using System.Runtime.InteropServices;
using System.Text;

namespace Brewhouse.Desktop;

/// <summary>
/// Standard output for the trace and the summary that never throws: the first write that fails (a
/// full disk, a closed pipe) is remembered and everything after it is dropped, so the run ends in
/// order and the host says so in one line instead of the process dying on an exception.
/// </summary>
internal sealed class GuardedOutput(TextWriter inner) : TextWriter
{
    /// <summary>Why writing failed, or null while it works.</summary>
    public string? Failure { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));
    public override void Write(string? value) => Guard(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Guard(() => inner.Write(buffer, index, count));
    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));
    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (Failure is not null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Failure = (e.InnerException ?? e).Message;
        }
    }
}

/// <summary>
/// SIGINT (Ctrl+C) and SIGTERM ask the run to end as closing the window does: the loop sees
/// <see cref="Requested"/>, the summary is printed and the settings saved. A second signal while that
/// is under way ends the process at once, as usual.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile int _signal;

    public StopSignals()
    {
        foreach (var s in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(s, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>A signal asked the run to end.</summary>
    public bool Requested => _signal != 0;

    /// <summary>The exit code of a run a signal ended: 128 plus the signal's number, as shells report it.</summary>
    public int ExitCode => 128 + (_signal == (int)PosixSignal.SIGINT ? 2 : 15);

    public string Name => _signal == (int)PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";

    private void OnSignal(PosixSignalContext context)
    {
        if (_signal != 0) return;   // the second one: not cancelled, the process ends
        _signal = (int)context.Signal;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

/// <summary>
/// A finished run must end its process: once the summary is out and the settings saved, closing the
/// window, the sound device and the kitchen is given <see cref="Limit"/>; a close that hangs in the
/// native libraries (seen once at the end of a long window run under a loaded software renderer)
/// gets one line and the run's own exit code, instead of a process that stays after its window went.
/// </summary>
internal sealed class ClosingWatchdog : IDisposable
{
    /// <summary>How long closing may take.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    private readonly ManualResetEventSlim _closed = new();

    private ClosingWatchdog(int code, TextWriter errors, TimeSpan limit, Action<int> exit)
    {
        var thread = new Thread(() =>
        {
            if (_closed.Wait(limit)) return;
            errors.WriteLine($"closing took over {limit.TotalSeconds:0} s: the game ends without waiting for it");
            exit(code);
        })
        { IsBackground = true, Name = "closing watchdog" };
        thread.Start();
    }

    /// <summary>Starts counting: unless disposed within <paramref name="limit"/>, <paramref name="exit"/> ends the process with <paramref name="code"/>.</summary>
    public static ClosingWatchdog Arm(int code, TextWriter errors, TimeSpan limit, Action<int> exit) => new(code, errors, limit, exit);

    /// <summary>Closing is done in time.</summary>
    public void Dispose() => _closed.Set();
}
