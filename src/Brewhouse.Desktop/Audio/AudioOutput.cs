using System.Runtime.InteropServices;
using Brewhouse.Engine;
using Raylib_cs;

namespace Brewhouse.Desktop;

/// <summary>
/// The window's speakers: the runtime's mix streamed to the audio device through Raylib, one block
/// at a time from the main thread (no locks: the mixer runs between frames, like everything else).
/// With no audio device — a build machine, a virtual display — <see cref="Open"/> gives null and the
/// game runs exactly as it would with sound, silently, without a word on the console. A recording
/// (<see cref="Record"/>) takes the device's place with a WAV file that is fed the same way.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames per block; the device holds two. 2048 (46 ms) rides out a slow frame of a software
    /// renderer without a gap, at the price of up to about 90 ms from event to ear.
    /// </summary>
    public const int BlockFrames = 2048;

    /// <summary>Blocks the device holds: the one it plays and the one queued behind it.</summary>
    public const int DeviceBlocks = 2;

    private readonly float[] _block = new float[BlockFrames];
    private readonly IDevice _device;
    private bool _open;

    private AudioOutput(IDevice device)
    {
        _device = device;
        _open = true;
    }

    /// <summary>Where the blocks go: the sound card, or a file that plays them as one would.</summary>
    private interface IDevice
    {
        /// <summary>The device has played a block out and has room for the next.</summary>
        bool HasRoom { get; }
        void Take(float[] block);
        void Close();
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
        return new AudioOutput(new SoundCard(stream));
    }

    /// <summary>
    /// Records to a WAV file at <paramref name="path"/> what the speakers would have played: a device
    /// that plays <see cref="BlockFrames"/> a block in step with <paramref name="clock"/> (seconds),
    /// holds <see cref="DeviceBlocks"/>, and plays silence where a block came too late, as a sound card
    /// does. Throws the file's <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static AudioOutput Record(string path, Func<double> clock) => new(new Recorder(path, clock));

    /// <summary>Blocks of silence a recording had to play because the game was late with the next (0 for the sound card).</summary>
    public long Gaps => _device is Recorder r ? r.Gaps : 0;

    /// <summary>Hands the device as many blocks of the mix as it has room for (at most its two).</summary>
    public void Pump(Runtime runtime)
    {
        if (!_open) return;
        var audio = runtime.Audio;
        audio.Mixing = true;
        for (int i = 0; i < DeviceBlocks && _device.HasRoom; i++)
        {
            audio.Mix(_block, SampleRate);
            _device.Take(_block);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _device.Close();
    }

    private sealed class SoundCard(AudioStream stream) : IDevice
    {
        public bool HasRoom => Raylib.IsAudioStreamProcessed(stream);

        public void Take(float[] block)
        {
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }

        public void Close()
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            Raylib.CloseAudioDevice();
        }
    }

    // The device's time is cut into block-long slots from the moment it opened; it plays slot j from
    // j·BlockFrames samples on. A block given is queued into the next free slot; a slot whose time
    // came with nothing queued was played as silence and stays silence in the file.
    private sealed class Recorder(string path, Func<double> clock) : IDevice
    {
        private readonly WavWriter _file = Create(path);
        private readonly float[] _silence = new float[BlockFrames];
        private double? _start;
        private long _next;

        public long Gaps { get; private set; }

        // The device starts playing when it is first fed, as the sound card's stream does.
        private long Playing => (long)Math.Floor((clock() - (_start ??= clock())) * SampleRate / BlockFrames);

        private static WavWriter Create(string path)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new WavWriter(path, SampleRate);
        }

        public bool HasRoom => _next < Playing + DeviceBlocks;

        public void Take(float[] block)
        {
            for (long playing = Playing; _next < playing; _next++, Gaps++) _file.Append(_silence);
            _file.Append(block);
            _next++;
        }

        public void Close() => _file.Dispose();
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
