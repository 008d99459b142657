using Brewhouse.Game;

namespace Brewhouse.Desktop;

/// <summary>The windowed host (stand-in until the renderer lands).</summary>
public static class WindowHost
{
    public static int Run(RunOptions options)
    {
        Console.Error.WriteLine("the window host is not built yet");
        return 1;
    }
}
