namespace Brewhouse.Engine.Tests;

/// <summary>Rules written per frame at 60 fps, counted in sixtieths of a second at any frame rate.</summary>
public class ReferenceFrameTests
{
    [Theory]
    [InlineData(30, 2f)]
    [InlineData(60, 1f)]
    [InlineData(144, 60f / 144f)]
    public void A_frame_lasts_its_share_of_sixtieths_and_none_while_paused(int fps, float expected)
    {
        var h = new HeadlessHost(frameTime: 1f / fps);
        h.Step();
        Assert.Equal(expected, h.Time.ReferenceFrames, 5);
        h.Time.TimeScale = 0f;
        h.Step();
        Assert.Equal(0f, h.Time.ReferenceFrames);
    }

    // Whole steps (dropping so many pieces) come once per sixtieth, the remainder carried over.
    [Theory]
    [InlineData(30, new[] { 2, 2, 2 })]
    [InlineData(60, new[] { 1, 1, 1 })]
    [InlineData(144, new[] { 0, 0, 1, 0, 1, 0, 0, 1 })]
    public void The_counter_gives_the_whole_sixtieths_each_frame_completes(int fps, int[] perFrame)
    {
        var h = new HeadlessHost(frameTime: 1f / fps);
        var counter = new ReferenceFrameCounter();
        var got = new List<int>();
        for (int i = 0; i < perFrame.Length; i++)
        {
            h.Step();
            got.Add(counter.Advance(h.Time.ReferenceFrames));
        }
        Assert.Equal(perFrame, got);
        Assert.Equal(0, counter.Advance(float.NaN));
    }

    // One report a frame per emitter: a second of reports is worth 60 at any frame rate; reports from
    // two emitters in one frame each count; a gap longer than a sixtieth counts as one.
    [Theory]
    [InlineData(30, 1, 60f)]
    [InlineData(60, 1, 60f)]
    [InlineData(144, 1, 60f)]
    [InlineData(60, 3, 20f)]   // every third frame at 60 fps: 20 reports, one each, as the count was
    [InlineData(144, 2, 60f)]  // every other frame at 144 fps: still about a sixtieth each
    public void A_second_of_reports_is_worth_sixty_reference_frames(int fps, int every, float worth)
    {
        var h = new HeadlessHost(frameTime: 1f / fps);
        var credit = new ReportCredit();
        var a = new SceneObject("a", h.Runtime);
        var b = new SceneObject("b", h.Runtime);
        float sumA = 0f, sumB = 0f;
        for (int i = 0; i < fps; i++)
        {
            h.Step();
            if (i % every != 0) continue;
            sumA += credit.Next(h.Time, a);
            sumB += credit.Next(h.Time, b);
        }
        Assert.Equal(worth, sumA, 0.6f);
        Assert.Equal(sumA, sumB, 4);
    }
}
