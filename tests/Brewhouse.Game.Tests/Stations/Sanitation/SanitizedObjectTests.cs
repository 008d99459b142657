/*
 * Checks how a single piece turns soaped and then clean, by handing it collision reports directly
 * and reading its flags. Any emitter's reports count towards soaping, while cleaning also needs
 * the station to be in its rinsing step. The rig is stepped between reports wherever the station
 * has to notice a change first.
 */
using Step = Brewhouse.Game.Stations.Sanitation.SanitizationStation.Step;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class SanitizedObjectTests
{
    [Theory]
    [InlineData(35, 34, false)]
    [InlineData(35, 35, true)]
    [InlineData(35, 80, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, false)]
    public void Soaped_after_enough_reports_from_any_emitter(int toHit, int reports, bool soaped)
    {
        using var rig = new SanitationRig(pieces: 1, particlesToHit: toHit);
        rig.Step();
        var piece = rig.Pieces[0];
        // Alternates the source, starting with soap: 35 reports are 18 of soap and 17 of water, so
        // neither would reach 35 alone.
        for (int i = 0; i < reports; i++) rig.Hit(piece, i % 2 == 0 ? rig.SoapFX : rig.WaterFX);
        Assert.Equal(soaped, piece.isSoaped);
        Assert.False(piece.isClean);
    }

    [Fact]
    public void Water_outside_rinsing_never_cleans()
    {
        // Only the first piece gets a report, so the second stays unsoaped and keeps the station
        // in soaping.
        using var rig = new SanitationRig(pieces: 2, particlesToHit: 1);
        rig.Step();
        rig.Hit(rig.Pieces[0], rig.WaterFX);
        Assert.Equal(Step.soaping, rig.Station.currentStep);
        Assert.False(rig.Pieces[0].isClean);
        Assert.False(rig.DrawsFlash(rig.Pieces[0]));
    }

    [Fact]
    public void Cleans_and_flashes_once_on_the_first_rinsing_report_with_no_bubbles()
    {
        // The second piece is never rinsed, so the station is still rinsing when the later water
        // arrives.
        using var rig = new SanitationRig(pieces: 2, particlesToHit: 1);
        rig.Step();
        rig.HitAll(1, rig.SoapFX);
        rig.Step();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);

        var piece = rig.Pieces[0];
        rig.Hit(piece, rig.WaterFX);
        Assert.True(piece.isClean);
        Assert.True(rig.DrawsFlash(piece));
        Assert.False(rig.Pieces[1].isClean);

        // The flash ends after half a second, and further water does not start another.
        rig.Step(40);
        Assert.False(rig.DrawsFlash(piece));
        rig.Hit(piece, rig.WaterFX);
        Assert.False(rig.DrawsFlash(piece));
        Assert.True(piece.isClean);
    }
}
