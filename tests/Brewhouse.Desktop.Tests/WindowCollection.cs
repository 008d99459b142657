namespace Brewhouse.Desktop.Tests;

/// <summary>
/// The tests that open a window in this process. Everything else runs in parallel (each game has its
/// own runtime); these do not: raylib keeps one window and one GL context per process in native
/// globals, so two at once would draw into each other's window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "In-process window";
}
