using System.Numerics;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

// A player steers by the mark: wherever on the counter it stands, a straight drag must carry it the
// same way on screen, about as far as the hand went.
public class KitchenSanitationDragTests
{
    // Where the mark is first taken (pixels from the first aim at the pot, 1280×720, up positive):
    // the pot, the bucket, the funnel, the spoon, the counter's front corners.
    public static TheoryData<bool, int, int> StartAims()
    {
        var d = new TheoryData<bool, int, int>();
        foreach (var hose in new[] { false, true })
            foreach (var (x, y) in new[] { (0, 0), (-260, 20), (270, 40), (-100, -120), (-340, -120), (340, -120) })
                d.Add(hose, x, y);
        return d;
    }

    [Theory]
    [MemberData(nameof(StartAims))]
    public void A_straight_drag_moves_the_mark_the_same_way_by_about_its_length(bool hose, int ax, int ay)
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        if (hose) SanitationShortcuts.StartEndlessRinsing(h, station);
        var mark = hose ? k.WaterAim : k.SoapAim;
        var cam = k.MainCamera;
        Vector2 Mark() { var v = cam.WorldToScreen(mark.ring.Transform.Position); return new Vector2(v.X, v.Y); }
        var pointer = SanitationShortcuts.MarkOnScreen(k, hose);
        void DragBy(Vector2 d)
        {
            var from = pointer;
            for (int i = 1; i <= 10; i++) { pointer = from + d * (i / 10f); h.Move(pointer.X, pointer.Y); h.Step(); }
            h.Step();
        }

        h.Press(pointer.X, pointer.Y);
        h.Step();
        DragBy(new Vector2(ax, ay));
        var faults = new List<string>();
        foreach (var drag in new[] { new Vector2(100, 0), new Vector2(-100, 0), new Vector2(0, 100), new Vector2(0, -100) })
        {
            var before = Mark();
            DragBy(drag);
            var moved = Mark() - before;
            DragBy(-drag);
            float angle = MathF.Abs(MathF.Atan2(drag.X * moved.Y - drag.Y * moved.X, Vector2.Dot(drag, moved))) * 180f / MathF.PI;
            float ratio = moved.Length() / drag.Length();
            if (angle > 20f || ratio < 0.6f || ratio > 1.5f)
                faults.Add($"from {before} a drag of {drag} moved the mark by {moved} ({angle:F0}°, ×{ratio:F2})");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }
}
