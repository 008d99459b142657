using System.Net.Sockets;

namespace Brewhouse.Desktop;

/// <summary>
/// Whether the X server DISPLAY names is there, asked before raylib opens the window: raylib's own
/// attempt at a server that is not there ends the process with a segmentation fault. Only the
/// server's socket is tried (no X library is loaded here: one loaded beside the window's own makes
/// that crash now and then), which tells a dead or mistyped display from a live one.
/// </summary>
internal static class X11Display
{
    /// <summary>How long a server on another machine may take to answer.</summary>
    private static readonly TimeSpan RemoteTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Null when a server listens where <paramref name="display"/> points; else the one-line reason.</summary>
    public static string? Check(string display)
    {
        if (Parse(display) is not var (host, number)) return Dead(display, "is not of the form [host]:number[.screen]");
        return Answers(host, number) ? null : Dead(display, "names no X server that answers");
    }

    private static string Dead(string display, string why) =>
        $"no display to open a window on (DISPLAY={CommandLine.OneLine(display)} {why})";

    /// <summary>The host (empty for this machine) and the display number of a DISPLAY value, or null.</summary>
    internal static (string Host, int Number)? Parse(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        int slash = host.IndexOf('/');
        if (slash >= 0) host = host[(slash + 1)..];   // "unix/:0", "tcp/host:0"
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        var digits = dot >= 0 ? rest[..dot] : rest;
        if (digits.Length == 0 || digits.Length > 5 || !digits.All(char.IsAsciiDigit)) return null;
        if (dot >= 0 && (rest.Length == dot + 1 || !rest[(dot + 1)..].All(char.IsAsciiDigit))) return null;
        if (host.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        return (host == "unix" ? "" : host, int.Parse(digits, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static bool Answers(string host, int number)
    {
        if (host.Length == 0)
        {
            // The socket in /tmp/.X11-unix, or its twin in Linux's abstract namespace (a server in
            // another mount namespace, a sandbox, leaves only that one).
            var path = $"/tmp/.X11-unix/X{number}";
            return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path))
                || Connects("localhost", number);
        }
        return Connects(host, number);
    }

    private static bool Connects(UnixDomainSocketEndPoint at)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(at);
            return true;
        }
        catch (SocketException) { return false; }
    }

    private static bool Connects(string host, int number)
    {
        if (number > 65535 - 6000) return false;
        try
        {
            using var s = new Socket(SocketType.Stream, ProtocolType.Tcp);
            using var timeout = new CancellationTokenSource(RemoteTimeout);
            s.ConnectAsync(host, 6000 + number, timeout.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException) { return false; }
    }
}
