using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Malt;

public class KitchenMaltTests
{
    /// <summary>
    /// Adds a two-second wait to the fixture's Load, because a screen point projected while the
    /// camera is moving would no longer fit by the time it is tapped.
    /// </summary>
    private static (HeadlessHost Host, KitchenParts Kitchen) Load(GameController.Station start = GameController.Station.prepMalt, int seed = 0)
    {
        var (h, k) = KitchenFixture.Load(start, seed: seed);
        h.StepSeconds(2f); // the camera glides in
        return (h, k);
    }

    private static Vector2 Screen(KitchenParts k, Vector3 world)
    {
        var s = k.MainCamera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// The point on a tower that the tests tap, 0.78 above its base position. The result holds for
    /// the camera's place at the time of the call, so tests ask again after a pick instead of
    /// reusing the earlier point.
    /// </summary>
    private static Vector2 TowerOnScreen(KitchenParts k, MaltTower t) => Screen(k, t.Transform.Position + new Vector3(0f, 0.78f, 0f));

    /// <summary>
    /// Treats the sack as an upright cylinder: the distance from its axis must be less than the
    /// mouth's radius minus the wall, and the height strictly between base and rim. A grain resting
    /// above the rim counts as outside.
    /// </summary>
    private static bool InSack(KitchenParts k, Vector3 p)
    {
        var sack = k.Malt.sackOpen.Transform.Position;
        var flat = new Vector2(p.X - sack.X, p.Z - sack.Z);
        return flat.Length() < MaltModels.SackMouth - MaltModels.SackWall && p.Y > sack.Y && p.Y < sack.Y + MaltModels.SackHeight;
    }

    [Fact]
    public void Each_tower_is_its_own_malt_on_the_tap_layer_with_a_lever_the_lever_amount_moves()
    {
        var (h, k) = Load();
        // Other tests here index towers 0 to 2, so fewer than three would break them.
        Assert.True(k.MaltTowers.Length >= 3);
        var colours = new List<Color>();
        foreach (var t in k.MaltTowers)
        {
            var box = t.Find<BoxCollider>()!;
            Assert.Equal(MaltScene.MaltTowerLayer, t.Object.Layer);
            Assert.True(k.Malt.maltMask.Contains(t.Object.Layer));
            var anim = t.Animator!;
            Assert.NotNull(anim.FindState(MaltTower.DispenseState));
            // Single throws unless the tower has exactly one child named Lever.
            var lever = t.Transform.Children.Single(c => c.Object.Name == "Lever");
            var rest = lever.Position;
            anim.SetFloat(MaltPreperationStation.LeverParameter, 1f);
            // The animator applies the new lever amount during a frame, so step before reading the
            // pose.
            h.Step();
            Assert.True(Vector3.Distance(rest, lever.Position) < 1e-4f); // the hinge stays
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // above 0.999 allows about five degrees of difference.
            Assert.True(FMath.Abs(Quaternion.Dot(lever.LocalRotation, MathUtil.FromEuler(MaltModels.LeverPulled))) > 0.999f);
            anim.SetFloat(MaltPreperationStation.LeverParameter, 0f);
            h.Step();
            Assert.True(FMath.Abs(Quaternion.Dot(lever.LocalRotation, MathUtil.FromEuler(MaltModels.LeverRest))) > 0.999f);
            // The tower is tapped where it is drawn.
            Assert.True(Physics.RayCast(k.MainCamera.ScreenPointToRay(TowerOnScreen(k, t)), out var hit, 500f, k.Malt.maltMask));
            // The ray must meet this tower's own box, so no other tower stands in the way at the
            // tap point.
            Assert.Same(box, hit.Collider);
            // Takes one texel of the hopper's texture as the malt's colour. A hopper without a
            // Texture2D counts as white, so two such towers would differ by 0 and fail the
            // comparison of pairs below.
            colours.Add(t.Transform.Children.Single(c => c.Object.Name == "Hopper").Object.Find<MeshRenderer>()!.SharedMaterial!.MainTexture is Texture2D tex
                ? tex.GetPixel(4, 4) : Color.White);
        }
        // Distinct malts: every pair of hoppers differs clearly in colour.
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
                Assert.True(FMath.Abs(colours[i].R - colours[j].R) + FMath.Abs(colours[i].G - colours[j].G) + FMath.Abs(colours[i].B - colours[j].B) > 0.3f,
                    $"towers {i} and {j} look alike: {colours[i]} {colours[j]}");
        Assert.False(k.Malt.sackClosed.Active);
        // The closed sack is inactive at this stage, and a search that skipped inactive objects
        // would miss the mesh inside it.
        Assert.NotNull(k.Malt.sackClosed.Transform.Child(1).Object.FindInChildren<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void The_grains_pour_from_the_picked_towers_spout_settle_in_the_sack_and_the_bag_lands_on_the_stoves()
    {
        var (h, k) = Load();
        var tower = k.MaltTowers[1];
        var tap = TowerOnScreen(k, tower);
        h.Tap(tap.X, tap.Y);
        h.StepSeconds(1.5f);
        Assert.True(tower.isSelected);

        // Pull the lever down most of the screen and hold until every grain has been poured.
        var at = TowerOnScreen(k, tower);
        h.Drag(at, new Vector2(at.X, 40f), 20);
        Assert.True(k.Malt.DroppedCount > 0, "nothing poured");
        // Gives grains still in the air time to come to rest; measured at once, some would count
        // as outside the sack.
        h.StepSeconds(1.5f);
        var pieces = k.Malt.Pieces.Where(p => p.Object.Active).ToList();
        // Pieces can also hold inactive grains, so only the active ones are compared with the
        // number dropped.
        Assert.Equal(k.Malt.DroppedCount, pieces.Count);
        var outside = pieces.Where(p => !InSack(k, p.Transform.Position)).Select(p => p.Transform.Position).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} of {pieces.Count} grains outside the sack: {string.Join(" ", outside.Take(5))}");
        // In the picked tower's malt, each drawn as one sprite of the mirror.
        var pour = k.Malt.Find<MaltPour>()!;
        // The towers and grainColors arrays run in parallel: the tower's index in one finds its
        // malt in the other.
        var malt = pour.grainColors[Array.IndexOf(pour.towers, tower)];
        Assert.All(pieces, p => Assert.Equal(malt, p.Find<PouredGrain>()!.color));
        var sprites = k.Malt.Find<GrainSprites>()!;
        Assert.Equal(pieces.Count, sprites.Drawn);
        Assert.Equal(pieces.Count, sprites.sprites.ParticleCount);
        // Every grain has landed once (its patter sounded), and the pour's rattle has stopped.
        Assert.Equal(pieces.Count, sprites.Landed);
        Assert.False(sprites.Pouring);
        Assert.True(k.Malt.sackOpen.Active);
        // The reference is fetched once and asked again after the sack is tied and after the
        // hand-over, so the three checks follow the same object.
        var sackShadow = k.Malt.sackOpen.Transform.Parent!.FindDescendant("Sack Shadow")!.FindChild("Contact Shadow")!.Object;
        Assert.True(sackShadow.ActiveInTree);
        h.Tap(640f, 300f);
        Assert.True(k.Malt.sackClosed.Active);
        h.Step();
        Assert.True(sackShadow.ActiveInTree); // the tied bag stands on it

        // The bag leaves where the stove's bag is at that moment (the stove, started, is bringing it in).
        Assert.True(h.StepUntil(() => k.Malt.maltBag.Transform.Parent is null, 60 * 3));
        // Read on the frame in which the bag loses its parent. The landing is compared with this
        // reading and not with wherever the stove's bag has moved since.
        var stoveBag = k.Stove.maltBag.Transform.Position;
        Assert.True(h.StepUntil(() => k.Controller.currentStation == GameController.Station.stove, 60 * 5));
        Assert.True(k.Stove.IsStoving);
        Assert.False(k.Malt.maltBag.Active);
        Assert.True(k.Stove.maltBag.Active);
        // The station's own bag is already switched off here, but its transform still holds the
        // place where it landed.
        Assert.True(Vector3.Distance(k.Malt.maltBag.Transform.Position, stoveBag) < 1e-3f);
        Assert.False(sackShadow.ActiveInTree); // no shadow left on the bare counter
        // The field still holds a reference, so it is the object's own IsLive that tells whether
        // the pile was destroyed.
        Assert.False(k.Malt.maltParent.Object.IsLive());
        h.Step();
        Assert.Equal(0, sprites.sprites.ParticleCount); // the pile's sprites went with it
    }

    [Fact]
    public void The_hand_cursor_offers_the_towers_then_the_picked_one_then_the_sack()
    {
        var (h, k) = Load();
        // Asks about a point directly, so the cursor can be tested without moving the pointer or
        // tapping.
        bool Hand(Vector2 p) => PointerTargets.WantsPointerAt(h.Runtime, p);
        var wall = new Vector2(60f, 650f);
        // Aims a little above the sack's base, so the point falls on the sack and not on the
        // counter.
        var sack = Screen(k, k.Malt.sackOpen.Transform.Position + new Vector3(0f, 0.1f, 0f));
        var picked = k.MaltTowers[2];
        var other = k.MaltTowers[0];
        Assert.All(k.MaltTowers, t => Assert.True(Hand(TowerOnScreen(k, t)), t.Name));
        Assert.False(Hand(wall));
        Assert.False(Hand(sack));

        var tap = TowerOnScreen(k, picked);
        h.Tap(tap.X, tap.Y);
        Assert.False(Hand(TowerOnScreen(k, other))); // the second after a pick takes nothing
        // Outlasts the second in which taps are ignored, after which only the picked tower is on
        // offer.
        h.StepSeconds(1.5f);
        Assert.True(Hand(TowerOnScreen(k, picked)));
        Assert.False(Hand(TowerOnScreen(k, other)));

        var at = TowerOnScreen(k, picked);
        // Almost the whole height below the lever is used, so the pull goes well past what is
        // needed for malt to drop.
        h.Drag(at, new Vector2(at.X, 10f), 10);
        h.StepSeconds(1.5f);
        Assert.True(Hand(sack));
        Assert.False(Hand(TowerOnScreen(k, picked)));
        h.Tap(sack.X, sack.Y);
        Assert.True(k.Malt.sackClosed.Active);
        // Once tied, the sack takes no further tap, and so the hand goes although the pointer's
        // place is the same.
        Assert.False(Hand(sack));
    }

    [Theory]
    [InlineData(GameController.Station.sanitation, false)]
    [InlineData(GameController.Station.prepMalt, false)]
    [InlineData(GameController.Station.stove, true)]
    public void Only_a_run_that_begins_at_the_stove_has_a_stand_in_switching_it_on(GameController.Station start, bool standIn)
    {
        var (h, k) = KitchenFixture.Load(start);
        Assert.Equal(standIn, h.Runtime.Scenes.FindActive<StoveSceneStart>().Any());
        // Three seconds give a stove that should stay off the time to be switched on by mistake.
        h.StepSeconds(3f);
        Assert.Equal(standIn, k.Stove.IsStoving);
    }

    // The fastest pour a press can make (the whole screen's height: three a frame), from each tower,
    // with the grains' places on the disc (and so under the spout) varied by the seed.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void A_full_pour_fills_the_sack_without_a_grain_lost(int towerIndex, int seed)
    {
        var (h, k) = Load(seed: seed);
        var tower = k.MaltTowers[towerIndex];
        var tap = TowerOnScreen(k, tower);
        h.Tap(tap.X, tap.Y);
        h.StepSeconds(1.5f);
        var at = TowerOnScreen(k, tower);
        h.Press(at.X, 720f);
        // A frame with the press at the top edge fixes where the pull begins; the move after it
        // then spans the full 720 pixels.
        h.Step();
        h.Move(at.X, 0f); // three a frame
        // At three grains a frame, the cap of 200 frames leaves room for 600.
        Assert.True(h.StepUntil(() => k.Malt.DroppedCount == k.Malt.maltCount, 200));
        h.Step();
        Assert.True(k.Malt.Find<GrainSprites>()!.Pouring); // the rattle of the pour plays
        h.StepSeconds(2f);
        // There is no filter for active grains here, because by now the full maltCount has been
        // dropped.
        var outside = k.Malt.Pieces.Where(p => !InSack(k, p.Transform.Position)).Select(p => p.Transform.Position).ToList();
        Assert.True(outside.Count == 0, $"{outside.Count} of {k.Malt.maltCount} grains outside the sack: {string.Join(" ", outside.Take(5))}");

        // The heap of malt in the sack has risen with them, in the tower's colour.
        var heap = k.Malt.Find<MaltHeap>()!;
        var sprites = k.Malt.Find<GrainSprites>()!;
        Assert.Equal(k.Malt.maltCount, sprites.Landed);
        // Fullness may come out above 1, while the heap stops at full, so the expected rise is
        // capped; it must agree to three decimal places.
        Assert.Equal(Math.Min(1f, Beer.Fullness(k.Malt.maltCount)), heap.Rise, 3);
        Assert.True(heap.heap.Object.ActiveInTree);
        // Measured from the sack's base, so that it can be compared with fractions of the sack's
        // height.
        float top = heap.heap.Transform.Position.Y - k.Malt.sackOpen.Transform.Position.Y;
        Assert.InRange(top, 0.5f * MaltModels.SackHeight, 0.75f * MaltModels.SackHeight);
        var malt = k.Malt.Find<MaltPour>()!.grainColors[towerIndex];
        var shown = heap.heap.Material!.Color;
        // The 0.01 is a budget for the three channels' differences together, and alpha is left
        // out.
        Assert.True(MathF.Abs(shown.R - malt.R) + MathF.Abs(shown.G - malt.G) + MathF.Abs(shown.B - malt.B) < 0.01f, $"heap {shown}, malt {malt}");
    }
}
