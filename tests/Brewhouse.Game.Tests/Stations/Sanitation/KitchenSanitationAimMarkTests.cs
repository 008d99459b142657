using System.Numerics;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

// The mark where the spray lands must tell the truth: held on one aim, the drops come down where it
// stands, on the piece it stands on; and only the step's own tool shows one.
public class KitchenSanitationAimMarkTests
{
    // Drags from the first aim, in pixels of the 1280×720 window.
    [Theory]
    [InlineData(false, 0, 0, "Pot")]
    [InlineData(false, -290, 0, "Bucket")]
    [InlineData(false, 276, 35, "Funnel")]
    [InlineData(false, -450, -150, "Counter Top (spray)")]
    [InlineData(true, 0, 0, "Pot")]
    [InlineData(true, 278, 30, "Funnel")]
    [InlineData(true, -150, 165, "Wall (spray)")]
    public void Held_on_one_aim_the_drops_land_where_the_mark_stands(bool hose, int dx, int dy, string where)
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        if (hose) SanitationShortcuts.StartEndlessRinsing(h, station);
        var (mark, other) = hose ? (k.WaterAim, k.SoapAim) : (k.SoapAim, k.WaterAim);
        var spray = hose ? station.waterFX : station.soapFX;
        Assert.True(mark.ring.Active, "the step's mark shows before the first press");
        Assert.False(other.ring.Active, "the other tool's mark shows too");

        var at = SanitationShortcuts.MarkOnScreen(k, hose);
        h.Press(at.X, at.Y);
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Move(at.X + dx * i / 10f, at.Y + dy * i / 10f); h.Step(); }
        h.StepSeconds(1.5f); // the drops from the earlier aims come down

        var landing = mark.Landing!.Value;
        Assert.Equal(where, landing.Collider.Object.Name);
        var cam = k.MainCamera;
        Vector2 Px(Vector3 w) { var v = cam.WorldToScreen(w); return new Vector2(v.X, v.Y); }
        var sum = Vector2.Zero;
        int n = 0, onIt = 0;
        for (int f = 0; f < 40; f++)
        {
            h.Step();
            foreach (var e in spray.CollisionEvents)
            {
                sum += Px(e.Intersection);
                n++;
                if (e.Collider == landing.Collider) onIt++;
            }
        }
        Assert.True(n > 20, $"{n} drops landed");
        Assert.True(onIt > n * 0.6f, $"{onIt} of {n} drops on the {where}");
        // On screen the mark sits amid the drops, well inside its own size.
        var drawn = Px(mark.ring.Transform.Position);
        Assert.InRange(Vector2.Distance(sum / n, drawn), 0f, 30f);
        Assert.InRange(drawn.X, 0f, 1280f);
        Assert.InRange(drawn.Y, 0f, 720f);
    }

    [Fact]
    public void The_water_mark_shows_once_the_hose_is_in_the_picture_and_no_mark_once_all_is_clean()
    {
        var (h, k) = Load();
        var station = k.Sanitation;
        h.StepSeconds(2f);
        SanitationShortcuts.Soap(station);
        // The hose slides in from behind the camera: its mark first shows once the nozzle is in the picture.
        Assert.True(h.StepUntil(() => k.WaterAim.ring.Active, 60 * 4), "no water mark");
        var nozzle = k.MainCamera.WorldToScreen(station.waterFX.Transform.Position);
        Assert.True(nozzle.Z > 0f && nozzle.X is >= 0f and <= 1280f && nozzle.Y is >= 0f and <= 720f, $"the mark showed with the nozzle at {nozzle}");
        foreach (var p in station.equipmentToSanitize) p.isClean = true;
        h.Step();
        h.Step();
        Assert.Equal(SanitizationStation.Step.complete, station.currentStep);
        Assert.False(k.WaterAim.ring.Active);
        Assert.False(k.SoapAim.ring.Active);
    }
}
