using Brewhouse.Engine;

namespace Brewhouse.Desktop.Tests;

public class SoundRecordingTests
{
    private static string TempWav(out DirectoryInfo dir)
    {
        dir = Directory.CreateTempSubdirectory("brewhouse-sound-");
        return Path.Combine(dir.FullName, "out", "mix.wav");
    }

    // The recording plays as a sound card does: in step with its clock, two blocks queued ahead, and
    // silence where the game was later than those two blocks (a stall of a frame's length is not).
    [Theory]
    [InlineData(0.0, 0, 0)]
    [InlineData(0.02, 0, 0)]
    [InlineData(0.5, 9, 10)]
    public void A_recording_fills_a_stall_longer_than_the_queued_blocks_with_silence(double stall, int fewest, int most)
    {
        var path = TempWav(out var dir);
        try
        {
            var runtime = new Runtime();
            double now = 0;
            long gaps;
            using (var output = AudioOutput.Record(path, () => now))
            {
                for (int frame = 0; frame < 120; frame++)
                {
                    now += 1.0 / 60.0 + (frame == 60 ? stall : 0.0);
                    output.Pump(runtime);
                }
                gaps = output.Gaps;
            }
            Assert.InRange(gaps, fewest, most);
            // As long as the clock ran, plus the blocks queued at the end.
            var (samples, rate) = WavFile.Read(path);
            Assert.Equal(AudioOutput.SampleRate, rate);
            double played = now * rate;
            Assert.InRange(samples.Length, played, played + (AudioOutput.DeviceBlocks + 1) * AudioOutput.BlockFrames);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_headless_run_records_the_mix_the_speakers_would_play()
    {
        var path = TempWav(out var dir);
        try
        {
            var errors = new StringWriter();
            int code = Program.RunHeadless(new RunOptions { Headless = true, Autoplay = true, StartAt = GameController.Station.stove, MaxSeconds = 4f, SoundPath = path }, TextWriter.Null, errors);
            Assert.Equal(0, code);
            Assert.Equal("", errors.ToString());
            var (samples, _) = WavFile.Read(path);
            Assert.InRange(samples.Length / (float)AudioOutput.SampleRate, 4f, 4.3f);
            // The knob's click and the flame, under the master limiter's ceiling.
            float peak = samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, AudioWorld.LimiterCeiling + 0.01f);
        }
        finally { dir.Delete(recursive: true); }
    }
}
