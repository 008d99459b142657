/*
 * Checks how rinsing water pops bubbles and when it may clean a piece. Each test gets a rig
 * already in the rinsing step, places bubbles relative to the top of a piece, drops water on a
 * piece and reads the remaining bubbles and isClean. Together they pin the order: bubbles go
 * first, and a piece turns clean only on a water report that finds none left.
 */
using System.Numerics;
using Step = Brewhouse.Game.Stations.Sanitation.SanitizationStation.Step;

namespace Brewhouse.Game.Tests.Stations.Sanitation;

public class BubblePoppingTests
{
    /// <summary>
    /// One soap hit is enough because particlesToHit is 1; the step after it lets the station move
    /// on to rinsing, which the assertion confirms before a test relies on it.
    /// </summary>
    private static SanitationRig Rinsing(int pieces = 1)
    {
        var rig = new SanitationRig(pieces: pieces, particlesToHit: 1);
        rig.Step();
        rig.HitAll(1, rig.SoapFX);
        rig.Step();
        Assert.Equal(Step.rinsing, rig.Station.currentStep);
        return rig;
    }

    [Fact]
    public void Water_pops_bubbles_closer_than_two_units_to_where_it_lands()
    {
        using var rig = Rinsing();
        var piece = rig.Pieces[0];
        var top = rig.TopOf(piece);
        // Exactly 2 units away survives while 1.99 pops, so the limit itself is outside the reach.
        var kept = top + new Vector3(2f, 0, 0);
        var popped = top + new Vector3(0, 0, 1.99f);
        rig.PlaceBubbles(kept, popped, top + new Vector3(0, 0.2f, 0));

        rig.DropWaterOn(piece);
        rig.Step();

        Assert.Equal(new[] { kept }, rig.BubblePositions());
        Assert.False(piece.isClean);
    }

    [Fact]
    public void The_report_that_pops_the_last_bubbles_does_not_clean_yet()
    {
        using var rig = Rinsing(pieces: 2);
        var piece = rig.Pieces[0];
        rig.PlaceBubbles(rig.TopOf(piece) + new Vector3(0.3f, 0, 0));

        rig.DropWaterOn(piece);
        Assert.False(piece.isClean);
        Assert.False(rig.DrawsFlash(piece));
        rig.Step();
        Assert.Empty(rig.BubblePositions());

        rig.DropWaterOn(piece);
        Assert.True(piece.isClean);
        Assert.True(rig.DrawsFlash(piece));
        Assert.False(rig.Pieces[1].isClean);
    }

    [Fact]
    public void A_bubble_anywhere_keeps_every_piece_from_cleaning()
    {
        using var rig = Rinsing(pieces: 2);
        // Far from the piece the water reaches: it is never popped.
        rig.PlaceBubbles(rig.TopOf(rig.Pieces[1]) + new Vector3(5f, 0, 0));
        rig.DropWaterOn(rig.Pieces[0]);
        // The second drop matters: a first report may only pop, so one drop alone would not show
        // that the distant bubble blocks cleaning.
        rig.DropWaterOn(rig.Pieces[0]);
        Assert.False(rig.Pieces[0].isClean);
        Assert.Single(rig.BubblePositions());
    }
}
