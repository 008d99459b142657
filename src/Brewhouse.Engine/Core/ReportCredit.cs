namespace Brewhouse.Engine;

/// <summary>
/// Credits a rule that counts reports (particle hits come as one report per emitter per frame) in
/// reference frames of <see cref="GameTime.ReferenceFrameTime"/> instead: a report is worth the time
/// since the same emitter's one before, at most its own frame and at least a reference frame's worth
/// of a gap. At 60 fps every report is worth exactly 1, as the count was written; at 30 fps one a
/// frame is worth 2; at 144 fps reports every frame are worth what their frames last, and sparse ones
/// a whole 1/60 s. A behaviour that is cloned gives its clone a fresh one.
/// </summary>
public sealed class ReportCredit
{
    private readonly Dictionary<EngineObject, double> _last = new(ReferenceEqualityComparer.Instance);

    /// <summary>The worth of a report from <paramref name="source"/> made now, in reference frames.</summary>
    public float Next(GameTime time, EngineObject source)
    {
        double now = time.TimeD;
        float cap = MathF.Max(1f, time.ReferenceFrames);
        // A first report, or a second one at the same instant (the engine sends one a frame; a caller that
        // reports directly stands for a frame each time), is worth a whole frame.
        float since = _last.TryGetValue(source, out var last) && now > last ? (float)((now - last) / GameTime.ReferenceFrameTime) : cap;
        _last[source] = now;
        // Frame times are floats summed: a whole number of frames must count whole.
        float whole = MathF.Round(since);
        if (MathF.Abs(since - whole) < 1e-3f) since = whole;
        return Math.Clamp(since, 0f, cap);
    }
}
