using System.Runtime.InteropServices;

namespace Brewhouse.Desktop.Rendering;

/// <summary>
/// Calls raylib does not expose, taken from the system's OpenGL library: glFinish, so that a frame's
/// measured time includes the drawing but not the wait for vsync; glGetString, to tell a software
/// rasteriser from a GPU; glDisable, to switch multisampling off. Each does nothing where the library
/// cannot be found.
/// </summary>
internal static unsafe class GlNative
{
    private const uint GlRenderer = 0x1F01;
    public const uint Multisample = 0x809D;

    private static readonly nint Library = Load();
    private static readonly delegate* unmanaged<void> FinishFn = (delegate* unmanaged<void>)Export("glFinish");
    private static readonly delegate* unmanaged<uint, byte*> GetStringFn = (delegate* unmanaged<uint, byte*>)Export("glGetString");
    private static readonly delegate* unmanaged<uint, void> DisableFn = (delegate* unmanaged<uint, void>)Export("glDisable");

    public static void Disable(uint capability)
    {
        if (DisableFn != null) DisableFn(capability);
    }

    /// <summary>Waits until the frame so far has been drawn.</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    /// <summary>The renderer's name of the current context ("llvmpipe (LLVM …)", a GPU's name), or null.</summary>
    public static string? Renderer()
    {
        if (GetStringFn == null) return null;
        var s = GetStringFn(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }

    /// <summary>Whether a renderer name is one of Mesa's or another software rasteriser.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software", StringComparison.OrdinalIgnoreCase));

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : 0;
}
