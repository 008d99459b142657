/*
 * Checks the kitchen sounds and the synth pieces they rest on. Two theories run over the sounds in
 * the shared set, passing only the name, and look the sound up again to test its level and its
 * ends or loop seam. The remaining tests cover loop cutting, repeatability and the band-pass
 * filter, the first and last on oscillator signals made on the spot. Nothing here changes the
 * shared set, so the tests can run in any order.
 */
namespace Brewhouse.Game.Tests.Sounds;

public class SynthTests
{
    public static TheoryData<string> SoundNames()
    {
        var d = new TheoryData<string>();
        foreach (var s in KitchenSounds.Shared.All) d.Add(s.Name);
        return d;
    }

    /// <summary>
    /// Single throws on a missing or repeated name, so the theories also rely on sound names being
    /// unique.
    /// </summary>
    private static Engine.Sound Named(string name) => KitchenSounds.Shared.All.Single(s => s.Name == name);

    // The largest sample-to-sample step a sound takes in its body, ignoring the rarest few.
    private static float TypicalLargeStep(float[] s)
    {
        var steps = new float[s.Length - 1];
        for (int i = 0; i + 1 < s.Length; i++) steps[i] = Math.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        // With 5000 samples there are 4999 steps and the index is 4994, so the four largest are
        // passed over. Up to 1000 steps it is simply the maximum.
        return steps[(int)(steps.Length * 0.999)];
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_sound_is_finite_within_full_scale_and_audible(string name)
    {
        var s = Named(name);
        Assert.Equal(Synth.Rate, s.SampleRate);
        float peak = 0f;
        foreach (var x in s.Samples)
        {
            Assert.True(float.IsFinite(x), $"{name}: {x}");
            peak = Math.Max(peak, Math.Abs(x));
        }
        Assert.InRange(peak, 0.1f, 1f);
    }

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void One_shots_start_and_end_in_silence_and_loops_join_without_a_click(string name)
    {
        var s = Named(name);
        var x = s.Samples;
        if (!s.Loop)
        {
            Assert.True(Math.Abs(x[0]) < 0.01f && Math.Abs(x[^1]) < 0.01f, $"{name}: starts at {x[0]}, ends at {x[^1]}");
            return;
        }
        // Round the loop the last sample leads into the first: that step must be like any other,
        // and the level either side of the seam the same.
        float seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= TypicalLargeStep(x), $"{name}: seam step {seam} against {TypicalLargeStep(x)}");
        // The loop must hold at least w samples, or the spans throw. Silence on both sides gives
        // NaN, which fails the range pattern too.
        int w = Synth.At(0.2f);
        float before = Rms(x.AsSpan(x.Length - w)), after = Rms(x.AsSpan(0, w));
        Assert.True(after / before is > 0.5f and < 2f, $"{name}: level {before} before the seam, {after} after");
    }

    [Fact]
    public void A_loop_cut_from_any_run_continues_its_end_into_its_start()
    {
        // A sweep is never periodic: cut plainly, its end and start would not meet.
        int length = 5000, fade = 800;
        // The run is longer than the loop by the fade, so raw[5000] exists as the sample that
        // follows the cut and loop[0] can be compared with it.
        var raw = new float[length + fade];
        var osc = new Oscillator();
        for (int i = 0; i < raw.Length; i++) raw[i] = 0.8f * osc.Sine(200f + i * 0.3f);
        var loop = Synth.Loop(raw, length, fade);
        Assert.Equal(length, loop.Length);
        Assert.Equal(raw[length], loop[0], 5);          // what followed the end in the run
        Assert.Equal(raw[fade], loop[fade], 5);         // past the crossfade: the run itself
        Assert.True(Math.Abs(loop[0] - loop[^1]) <= TypicalLargeStep(loop));
    }

    [Fact]
    public void The_same_recipes_make_the_same_sounds()
    {
        var again = new KitchenSounds();
        foreach (var (a, b) in KitchenSounds.Shared.All.Zip(again.All))
            Assert.True(a.Samples.AsSpan().SequenceEqual(b.Samples), a.Name);
    }

    [Theory]
    [InlineData(500f)]
    [InlineData(2000f)]
    public void Band_pass_keeps_its_centre_and_cuts_far_from_it(float centre)
    {
        // Filter and oscillator are new in each call, so no state carries over from one frequency
        // to the next.
        float Through(float f)
        {
            var bp = Biquad.BandPass(centre, 2f);
            var osc = new Oscillator();
            var y = new float[Synth.Rate / 4];
            for (int i = 0; i < y.Length; i++) y[i] = bp.Process(osc.Sine(f));
            // Only the second half is measured, leaving out the filter's settling. Dividing by the
            // RMS of a full-scale sine makes 1 mean unchanged.
            return Rms(y.AsSpan(y.Length / 2)) / (1f / MathF.Sqrt(2f));
        }
        Assert.InRange(Through(centre), 0.9f, 1.1f);
        Assert.True(Through(centre * 8f) < 0.1f);
        Assert.True(Through(centre / 8f) < 0.1f);
    }
}
