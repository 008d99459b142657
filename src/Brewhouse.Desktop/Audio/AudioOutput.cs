using System.Runtime.InteropServices;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The window's speakers: the runtime's mix streamed to the audio device through Raylib, one block
/// at a time from the main thread (no locks: the mixer runs between frames, like everything else).
/// With no audio device — a build machine, a virtual display — <see cref="Open"/> gives null and the
/// game runs exactly as it would with sound, silently, without a word on the console.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames per block; the device holds two. 2048 (46 ms) rides out a slow frame of a software
    /// renderer without a gap, at the price of up to about 90 ms from event to ear.
    /// </summary>
    public const int BlockFrames = 2048;

    private readonly float[] _block = new float[BlockFrames];
    private AudioStream _stream;
    private bool _open;

    private AudioOutput(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>Opens the default audio device, or gives null (silently) when there is none or BREWHOUSE_AUDIO=0.</summary>
    public static AudioOutput? Open()
    {
        if (Environment.GetEnvironmentVariable("BREWHOUSE_AUDIO") == "0") return null;
        // The sound libraries under Raylib print their search for a device straight to stderr.
        NativeQuiet.Run(Raylib.InitAudioDevice);
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        Raylib.PlayAudioStream(stream);
        return new AudioOutput(stream);
    }

    /// <summary>Hands the device as many blocks of the mix as it has room for (at most its two).</summary>
    public void Pump(Runtime runtime)
    {
        if (!_open) return;
        var audio = runtime.Audio;
        audio.Mixing = true;
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            audio.Mix(_block, SampleRate);
            fixed (float* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Runs a native call with the process's stderr pointed at /dev/null (Linux; elsewhere it just runs it).</summary>
internal static class NativeQuiet
{
    private const int StdErr = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!OperatingSystem.IsLinux()) { call(); return; }
        int saved = -1, sink = -1;
        try
        {
            saved = dup(StdErr);
            sink = open("/dev/null", WriteOnly);
            if (saved >= 0 && sink >= 0) dup2(sink, StdErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try { call(); }
        finally
        {
            if (saved >= 0) { dup2(saved, StdErr); close(saved); }
            if (sink >= 0) close(sink);
        }
    }

    [DllImport("libc", EntryPoint = "dup")] private static extern int dup(int fd);
    [DllImport("libc", EntryPoint = "dup2")] private static extern int dup2(int fd, int to);
    [DllImport("libc", EntryPoint = "open")] private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", EntryPoint = "close")] private static extern int close(int fd);
}

/// <summary>The sound keys of the window: M mutes and unmutes, − and + (or = and the keypad's) step the volume.</summary>
internal static class AudioKeys
{
    public static void Handle(AudioLevels levels, FrameKeys keys)
    {
        // By key or by the character it types, once a frame either way: "+" on a layout that puts it
        // elsewhere than the US "=" key still counts.
        if (keys.Pressed(KeyboardKey.M) || keys.Typed('m')) levels.ToggleMute();
        if (keys.Pressed(KeyboardKey.Minus, KeyboardKey.KpSubtract) || keys.Typed('-')) levels.Quieter();
        if (keys.Pressed(KeyboardKey.Equal, KeyboardKey.KpAdd) || keys.Typed('+')) levels.Louder();
    }
}
