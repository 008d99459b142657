using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Tests.Support.KitchenFixture;

namespace Brewhouse.Game.Tests.Stations.Bottling;

/// <summary>The wand and the capper in the kitchen, in windows of several shapes: how they follow the hand.</summary>
public class KitchenBottlingToolTests
{
    private static (HeadlessHost h, KitchenParts k) AtBottling(int width, int height)
    {
        var (h, k) = Load(GameController.Station.bottleing);
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.StepSeconds(2f);
        return (h, k);
    }

    private static Vector2 Shown(KitchenParts k, Vector3 world)
    {
        var s = k.MainCamera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    private static float BarBottom(HeadlessHost h) => h.Runtime.Scenes.FindObject("ProgressBar")!.Find<UiElement>()!.ScreenRect.Y;

    private static float Level(KitchenParts k) => k.Bottling.beerFillMR.Material!.GetFloat(SiphonBeer.LevelProperty);

    /// <summary>A drag in <paramref name="frames"/> even steps, still held at the end.</summary>
    private static Vector2 Drag(HeadlessHost h, Vector2 from, Vector2 by, int frames, Action? eachFrame = null)
    {
        h.Press(from.X, from.Y);
        h.Step();
        for (int i = 1; i <= frames; i++)
        {
            var p = from + by * ((float)i / frames);
            h.Move(p.X, p.Y);
            h.Step();
            eachFrame?.Invoke();
        }
        return from + by;
    }

    // The wand's tip moves on screen as the pointer does, in free space off the bottle.
    [Theory]
    [InlineData(1280, 720, -120f, 0f)]
    [InlineData(1280, 720, 0f, 80f)]
    [InlineData(1280, 720, 0f, -80f)]
    [InlineData(1280, 720, -60f, 60f)]
    [InlineData(540, 960, -60f, 0f)]
    [InlineData(540, 960, 0f, -40f)]
    [InlineData(1024, 400, -100f, 0f)]
    [InlineData(1024, 400, 0f, 40f)]
    public void The_wand_moves_on_screen_as_far_and_the_same_way_as_the_pointer(int width, int height, float dx, float dy)
    {
        var (h, k) = AtBottling(width, height);
        var tip = k.SiphonTip;
        var before = Shown(k, tip.Position);
        // Taken by the tip itself (a press beside it brings the tip under the pointer first: below).
        Drag(h, before, new Vector2(dx, dy), 8);
        var moved = Shown(k, tip.Position) - before;
        var pointer = new Vector2(dx, dy);
        Assert.True(moved.Length() / pointer.Length() is > 0.95f and < 1.05f, $"moved {moved} for {pointer} from {before} on {width}x{height}, tip {tip.Position - k.Bottling.beerBottle.Position}");
        Assert.True(Vector2.Dot(Vector2.Normalize(moved), Vector2.Normalize(pointer)) > MathF.Cos(5f * MathF.PI / 180f), $"moved {moved} for {pointer}");
    }

    // Taken by the tube near the tip, the tip comes under the pointer within a moment and follows it
    // (taken by the tube, strangers aimed the pointer, not the tip, at the mouth); taken far from the
    // wand, it moves by the drag alone, without a leap.
    [Theory]
    [InlineData(1280, 720, 0f, -60f, true)]
    [InlineData(1280, 720, 35f, -20f, true)]
    [InlineData(540, 960, 0f, -70f, true)]
    [InlineData(1024, 400, -25f, -30f, true)]
    [InlineData(1280, 720, 260f, -180f, false)]
    public void A_press_near_the_tip_brings_the_tip_under_the_pointer(int width, int height, float offX, float offY, bool takesTip)
    {
        var (h, k) = AtBottling(width, height);
        var tip = k.SiphonTip;
        var before = Shown(k, tip.Position);
        var by = new Vector2(-70f, 20f);
        var at = Drag(h, before + new Vector2(offX, offY), by, 24);
        var now = Shown(k, tip.Position);
        if (takesTip) Assert.True(Vector2.Distance(now, at) < 3f, $"the tip is at {now}, the pointer at {at}");
        else Assert.True(Vector2.Distance(now, before + by) < 0.15f * by.Length(), $"the tip is at {now}, {before + by} expected (pointer at {at})");
        h.Release(at.X, at.Y);
    }

    // Across the bottle at its body's height the wand slides along the glass, never through it;
    // brought near over the mouth and dragged down, it finds the neck and fills the bottle.
    [Fact]
    public void The_wand_stays_out_of_the_glass_and_eases_into_the_neck_from_over_the_mouth()
    {
        var (h, k) = AtBottling(1280, 720);
        var bottle = k.Bottling.beerBottle.Position;
        var siphon = k.Bottling.siphon.Transform;
        var tipOffset = k.SiphonTip.Position - siphon.Position;
        siphon.Position = bottle + new Vector3(0.4f, 0.3f, 0f) - tipOffset;
        h.Step();
        float minGap = float.MaxValue;
        void Gap()
        {
            var rel = k.SiphonTip.Position - bottle;
            float r = new Vector2(rel.X, rel.Z).Length();
            if (rel.Y < BottlingModels.BottleHeight) minGap = MathF.Min(minGap, r - BottlingModels.OuterRadiusAt(rel.Y));
        }
        var across = Shown(k, bottle + new Vector3(-0.4f, 0.3f, 0f)) - Shown(k, bottle + new Vector3(0.4f, 0.3f, 0f));
        var at = Drag(h, Shown(k, k.SiphonTip.Position) + new Vector2(0f, 40f), across, 12, Gap);
        h.Release(at.X, at.Y);
        h.Step();
        Assert.True(minGap > 0f, $"the tip went {-minGap} into the glass");
        Assert.Equal(0f, Level(k));

        // Near over the mouth, a little off the axis, and straight down.
        siphon.Position = bottle + new Vector3(0.07f, BottlingModels.BottleHeight + 0.12f, 0f) - tipOffset;
        h.Step();
        var from = Shown(k, k.SiphonTip.Position) + new Vector2(0f, 40f);
        at = Drag(h, from, new Vector2(0f, -0.3f * 720f), 15);
        h.Release(at.X, at.Y);
        Assert.True(h.StepUntil(() => Level(k) > 0.2f, 120), "the wand never went into the bottle");
        var inside = k.SiphonTip.Position - bottle;
        Assert.True(new Vector2(inside.X, inside.Z).Length() < BottlingModels.NeckRadius);
    }

    private static void TakeCapper(HeadlessHost h, KitchenParts k)
    {
        var siphon = k.Bottling.siphon.Transform;
        k.Bottling.StartCappingStep();
        h.StepSeconds(1f);
        Assert.True(siphon.Position.Y > k.Bottling.beerBottle.Position.Y + 5f);
        h.TapAt(Shown(k, k.Bottling.bottleCapper.Transform.Position + new Vector3(0f, 0.17f, 0f)));
        h.StepSeconds(0.5f);
        Assert.True(k.Bottling.CapperClicked);
    }

    // Flung about, the wand's tip and the piece over it stay in the picture under the bar, in reach.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 400)]
    [InlineData(1920, 1080)]
    public void A_flung_wand_stays_in_the_picture_under_the_bar(int width, int height)
    {
        var (h, k) = AtBottling(width, height);
        var tip = k.SiphonTip;
        foreach (var fling in new[] { new Vector2(0f, 1f), new Vector2(-1f, 0f), new Vector2(1f, -1f), new Vector2(0f, -1f) })
        {
            var from = Shown(k, tip.Position + new Vector3(0f, 0.1f, 0f));
            var at = Drag(h, from, fling * height, 4);
            h.Release(at.X, at.Y);
            h.Step();
            var low = Shown(k, tip.Position);
            var high = Shown(k, tip.Position + new Vector3(0f, 0.2f, 0f));
            Assert.InRange(low.X, 0f, width);
            Assert.InRange(low.Y, 0.14f * height - 1f, height);
            Assert.InRange(high.Y, 0f, BarBottom(h) + 1f);
        }
    }

    // Flung about, the capper stays in the picture, clear of the progress bar and the hint, in reach.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1024, 400)]
    public void A_flung_capper_stays_in_the_picture_under_the_bar(int width, int height)
    {
        var (h, k) = AtBottling(width, height);
        TakeCapper(h, k);
        var capper = k.Bottling.bottleCapper.Transform;
        foreach (var fling in new[] { new Vector2(0f, 1f), new Vector2(-1f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, -1f) })
        {
            var from = Shown(k, capper.Position + new Vector3(0f, 0.17f, 0f));
            var at = Drag(h, from, fling * height, 4);
            h.Release(at.X, at.Y);
            h.Step();
            if (k.Bottling.CapperInPlace) break;
            var low = Shown(k, capper.Position);
            var high = Shown(k, capper.Position + new Vector3(0f, 0.36f, 0f));
            Assert.InRange(low.X, 0f, width);
            Assert.InRange(low.Y, 0.14f * height - 1f, height);
            Assert.InRange(high.Y, 0f, MathF.Min(height - 0.13f * height, BarBottom(h)) + 1f);
        }
    }

    // A window too small for the bar and the hint (a 1x1 one, as a minimised window reports) leaves
    // no free band; a drag there must not throw the tool behind the camera, where no drag finds it
    // again once the window is back to its size.
    [Theory]
    [InlineData(false, 1, 1)]
    [InlineData(false, 3, 2000)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 3, 2000)]
    public void A_drag_in_a_window_too_small_for_the_band_keeps_the_tool_to_be_found(bool capper, int width, int height)
    {
        var (h, k) = AtBottling(1280, 720);
        if (capper) TakeCapper(h, k);
        var tool = capper ? k.Bottling.bottleCapper.Transform : k.SiphonTip;
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.Step();
        var at = Drag(h, new Vector2(0f, 0f), new Vector2(width, height), 3);
        h.Release(at.X, at.Y);
        h.Runtime.Screen.Width = 1280;
        h.Runtime.Screen.Height = 720;
        h.StepSeconds(2f);
        var s = k.MainCamera.WorldToScreen(tool.Position);
        Assert.True(s.Z > 0f && s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f, $"the tool is at {tool.Position}, drawn at {s}");
    }

    // However a tool got lost (behind the camera, far off, not a number at all), while it is the
    // player's it comes back into the picture, within reach of where it was taken up.
    [Theory]
    [InlineData(false, "behind")]
    [InlineData(false, "far")]
    [InlineData(false, "nan")]
    [InlineData(true, "behind")]
    [InlineData(true, "far")]
    [InlineData(true, "nan")]
    public void A_lost_tool_comes_back_into_the_picture(bool capper, string how)
    {
        var (h, k) = AtBottling(1280, 720);
        if (capper) TakeCapper(h, k);
        var tool = capper ? k.Bottling.bottleCapper.Transform : k.Bottling.siphon.Transform;
        var start = tool.Position;
        var cam = k.MainCamera.Transform;
        tool.Position = how switch
        {
            "behind" => cam.Position + new Vector3(0f, 1f, -2f),
            "far" => start + new Vector3(-400f, 300f, 0f),
            _ => new Vector3(float.NaN, 0f, 0f),
        };
        h.Step(2);
        var s = k.MainCamera.WorldToScreen(tool.Position);
        Assert.True(s.Z > 0f && s.X is >= 0f and <= 1280f && s.Y is >= 0f and <= 720f, $"the tool is at {tool.Position}, drawn at {s}");
        Assert.InRange(Vector3.Distance(tool.Position, start), 0f, 3f);
    }

    // Once on the neck, one downward stroke of half the window's height presses the cap on.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(1024, 400)]
    public void One_stroke_of_half_the_window_presses_the_cap_on(int width, int height)
    {
        var (h, k) = AtBottling(width, height);
        TakeCapper(h, k);
        var capper = k.Bottling.bottleCapper.Transform;
        var neck = k.BottleNeck.Transform.Position;
        capper.Position = neck + new Vector3(0f, 0.1f, 0f);
        var from = Shown(k, capper.Position + new Vector3(0f, 0.17f, 0f));
        var at = Drag(h, from, new Vector2(0f, -0.1f * height), 3);
        Assert.True(k.Bottling.CapperInPlace);
        h.Release(at.X, at.Y);
        h.StepSeconds(0.3f);
        Assert.False(k.Bottling.cap.Active);

        var start = new Vector2(width / 2f, 0.8f * height);
        at = Drag(h, start, new Vector2(0f, -0.5f * height), 20);
        Assert.True(k.Bottling.cap.Active, $"the press stopped at {k.Bottling.CappingProgress}");
        h.Release(at.X, at.Y);
    }

    // Tapped and pressed on at once, without waiting for it to glide onto the neck, the capper takes
    // the whole stroke: the part made while it glides counts.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void A_stroke_begun_as_the_capper_glides_onto_the_neck_counts_whole(int width, int height)
    {
        var (h, k) = AtBottling(width, height);
        k.Bottling.StartCappingStep();
        h.StepSeconds(1f);
        var from = Shown(k, k.Bottling.bottleCapper.Transform.Position + new Vector3(0f, 0.17f, 0f));
        var at = Drag(h, from, new Vector2(0f, -0.32f * height), 30);
        Assert.True(k.Bottling.cap.Active, $"the stroke pressed only {k.Bottling.CappingProgress}");
        h.Release(at.X, at.Y);
    }

    // The pouring bottle's box of movement is its keeper: wherever a drag takes it, the bottle shows
    // whole under the progress bar, in windows of every shape.
    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_pouring_bottle_stays_in_the_picture_under_the_bar_wherever_it_is_dragged(int width, int height)
    {
        var (h, k) = Load(GameController.Station.pourDrink);
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.StepSeconds(2f);
        var p = k.Pouring;
        var bar = h.Runtime.Scenes.FindObject("ProgressBar")!.Find<UiElement>()!;
        var glassRenderer = p.beer.Object.Find<MeshRenderer>()!;
        foreach (var x in new[] { p.leftRightMax.X, 0f, p.leftRightMax.Y })
            foreach (var y in new[] { p.upDownMax.X, p.upDownMax.Y })
            {
                p.beerPivot.LocalPosition = new Vector3(x, y, 0f);
                h.Step();
                foreach (var vertex in glassRenderer.Mesh!.Vertices)
                {
                    var s = k.MainCamera.WorldToScreen(p.beer.TransformPoint(vertex));
                    Assert.True(s.X >= 0f && s.X <= width && s.Y >= 0f, $"at ({x}, {y}) the bottle leaves the picture at {s}");
                    Assert.True(s.Y <= bar.ScreenRect.Y, $"at ({x}, {y}) the bottle reaches {s.Y - bar.ScreenRect.Y} px into the bar");
                }
            }
    }
}
