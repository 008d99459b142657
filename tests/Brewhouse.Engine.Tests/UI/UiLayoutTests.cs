/*
 * Checks where interface elements end up and which of them the pointer reaches. The layout tests
 * build a canvas and nested elements, then read rectangles back straight after a change with no
 * frame step between, so the numbers must follow the current state. The pointer tests share a
 * Fixture with one labelled button and send pointer events through its host. Positions count from
 * the lower left, and a canvas rectangle becomes pixels when multiplied by the canvas scale.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests;

public class UiLayoutTests
{
    private static (HeadlessHost Host, Canvas Canvas) NewCanvas(int width = 1280, int height = 720)
    {
        var host = new HeadlessHost(screenWidth: width, screenHeight: height);
        var root = new SceneObject("canvas");
        var canvas = root.Add<Canvas>();
        root.Add<UiElement>();
        return (host, canvas);
    }

    private static UiElement Element(string name, SceneObject parent, Action<UiElement> setup)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        var e = o.Add<UiElement>();
        setup(e);
        return e;
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720: 640 by 720 gives min(0.5, 1) =
    /// 0.5 and a canvas of 1280 by 1440 units.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(1920, 720, 1f)]    // wider: limited by height
    [InlineData(640, 720, 0.5f)]   // narrower: limited by width, so the reference width still fits
    public void Canvas_fits_reference_resolution_into_window(int w, int h, float scale)
    {
        var (_, canvas) = NewCanvas(w, h);
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.True(canvas.Size.X >= 1280 - 0.01f && canvas.Size.Y >= 720 - 0.01f);
    }

    // Below the floor the scale stops shrinking: the window then holds fewer canvas units.
    [Theory]
    [InlineData(640, 720, 0.7f, 0.7f, 914.3f)]
    [InlineData(540, 960, 0.7f, 0.7f, 771.4f)]
    [InlineData(1280, 720, 0.7f, 1f, 1280f)]
    public void A_canvas_never_scales_below_its_floor(int w, int h, float floor, float scale, float unitsAcross)
    {
        var (_, canvas) = NewCanvas(w, h);
        // A window 640 wide would fit at 0.5; the floor raises that to 0.7, and 640 / 0.7 leaves
        // 914.3 units across. At 1280 by 720 the fit of 1 is above the floor and stands.
        canvas.MinScale = floor;
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(unitsAcross, canvas.Size.X, 1);
    }

    [Fact]
    public void Anchored_rect_follows_anchor_pivot_and_scales_with_window()
    {
        var (host, canvas) = NewCanvas(2560, 1440);
        // A bar across the top: anchored to the top centre, pivot at its own top edge, 20 units down.
        var bar = Element("bar", canvas.Object, e => e.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(600, 40)));
        // The canvas is 1280 by 720 units at scale 2. The anchor is at (640, 720), so the left
        // edge is 640 - 300 = 340 and the bottom edge 720 - 20 - 40 = 660; the pixel values are
        // double.
        Assert.Equal(new ScreenRect(340, 660, 600, 40), bar.CanvasRect);
        Assert.Equal(new ScreenRect(680, 1320, 1200, 80), bar.ScreenRect);

        // A child stretched over its parent with a margin; a grandchild spanning the right half.
        var inner = Element("inner", bar.Object, e => e.Stretch(4));
        var half = Element("half", inner.Object, e => e.Span(new Vector2(0.5f, 0), Vector2.One));
        // The margin comes off each side: 600 - 2 × 4 = 592 wide. half then starts at the middle
        // of inner, 344 + 296 = 640.
        Assert.Equal(new ScreenRect(344, 664, 592, 32), inner.CanvasRect);
        Assert.Equal(new ScreenRect(640, 664, 296, 32), half.CanvasRect);

        // An object without an element between the two does not break the chain.
        var group = new SceneObject("plain group");
        group.Transform.SetParent(bar.Transform);
        var deep = Element("deep", group, e => e.Stretch());
        // group has no UiElement, so deep takes its rectangle from bar, the nearest element above
        // it.
        Assert.Equal(bar.CanvasRect, deep.CanvasRect);
        _ = host;
    }

    [Fact]
    public void Slider_clamps_and_stretches_its_fill_in_its_direction()
    {
        var (_, canvas) = NewCanvas();
        var track = Element("track", canvas.Object, e => e.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20)));
        var slider = track.Object.Add<Slider>();
        var fillEl = Element("fill", track.Object, e => e.Stretch());
        var fill = fillEl.Object.Add<Image>();
        slider.Fill = fill;

        slider.Value = 0.25f;
        Assert.Equal(50f, fillEl.CanvasRect.Width, 3);
        Assert.Equal(track.CanvasRect.X, fillEl.CanvasRect.X, 3);
        slider.Value = 1.6f;               // past the end: shows full
        Assert.Equal(1f, slider.Value);
        Assert.Equal(200f, fillEl.CanvasRect.Width, 3);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, fillEl.CanvasRect.Width, 3);

        slider.Direction = FillDirection.BottomToTop;
        slider.Value = 0.5f;
        Assert.Equal(10f, fillEl.CanvasRect.Height, 3);
        // The earlier value of 0 left the fill with no width, so changing direction must also give
        // the full width back.
        Assert.Equal(200f, fillEl.CanvasRect.Width, 3);
        Assert.Equal(track.CanvasRect.Y, fillEl.CanvasRect.Y, 3);
    }

    [Fact]
    public void Row_layout_centres_active_children_and_skips_inactive_ones()
    {
        var (_, canvas) = NewCanvas();
        var group = Element("row", canvas.Object, e => e.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 50)));
        var row = group.Object.Add<RowLayout>();
        row.Spacing = 10;
        var kids = Enumerable.Range(0, 3).Select(i => Element($"k{i}", group.Object, e => e.Size = new Vector2(20, 30))).ToList();

        // 3 × 20 + 2 × 10 = 80 wide, centred on x = 640.
        Assert.Equal(new[] { 600f, 630f, 660f }, kids.Select(k => k.CanvasRect.X));
        // The row is centred on y = 360, and half a child's height of 30 below that is 345.
        Assert.All(kids, k => Assert.Equal(345f, k.CanvasRect.Y, 3));

        kids[1].Object.Active = false;
        // Two children are left: 2 × 20 + 10 = 50 wide, so they start at 640 - 25 = 615 and the
        // gap closes.
        Assert.Equal(new[] { 615f, 645f }, new[] { kids[0].CanvasRect.X, kids[2].CanvasRect.X });
        Assert.DoesNotContain(kids[1], canvas.Runtime.Ui.ElementsInDrawOrder());
    }
}

public class UiPointerTests
{
    /// <summary>
    /// Host is set by a field initialiser, so it exists before the constructor body makes its
    /// objects. The label stretches over the whole button, so a press on the button lands on the
    /// text too and must still count as the button's.
    /// </summary>
    private sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly Canvas Canvas;
        public readonly Button Button;
        public int Clicks;

        public Fixture()
        {
            var root = new SceneObject("canvas");
            Canvas = root.Add<Canvas>();
            var b = new SceneObject("button");
            b.Transform.SetParent(root.Transform);
            b.Add<UiElement>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            Button = b.Add<Button>();
            Button.Clicked += () => Clicks++;
            var label = new SceneObject("label");
            label.Transform.SetParent(b.Transform);
            label.Add<UiElement>().Stretch();
            label.Add<Text>().Content = "Retry";
        }
    }

    [Theory]
    [InlineData(640, 360, 640, 360, 1)]   // press and release on it
    [InlineData(640, 360, 100, 100, 0)]   // dragged off before the release
    [InlineData(100, 100, 640, 360, 0)]   // pressed elsewhere, released on it
    public void Click_needs_press_and_release_on_the_button(float px, float py, float rx, float ry, int clicks)
    {
        var f = new Fixture();
        f.Host.Press(px, py);
        // This step lets the press be handled in a frame of its own before the release arrives.
        f.Host.Step();
        f.Host.Release(rx, ry);
        f.Host.Step();
        Assert.Equal(clicks, f.Clicks);
    }

    [Fact]
    public void Hidden_or_covered_buttons_take_no_clicks()
    {
        // The cases run on one fixture and Clicks is not reset, so it must stay at 0 until the
        // last tap. That tap also shows that the panel, and not a broken button, stopped the one
        // before.
        var f = new Fixture();
        f.Button.Object.Active = false;
        f.Host.Tap(640, 360);
        Assert.Equal(0, f.Clicks);
        Assert.False(f.Host.Runtime.Ui.IsOverElement(new Vector2(640, 360)));

        f.Button.Object.Active = true;
        f.Canvas.Object.Active = false;
        f.Host.Tap(640, 360);
        Assert.Equal(0, f.Clicks);

        // A blocking panel on a canvas above covers the button.
        f.Canvas.Object.Active = true;
        var top = new SceneObject("top");
        top.Add<Canvas>().SortOrder = 5;
        var panel = new SceneObject("panel");
        panel.Transform.SetParent(top.Transform);
        panel.Add<UiElement>().Stretch();
        panel.Find<UiElement>()!.BlocksPointer = true;
        f.Host.Tap(640, 360);
        Assert.Equal(0, f.Clicks);

        panel.Active = false;
        f.Host.Tap(640, 360);
        Assert.Equal(1, f.Clicks);
    }

    // Over the interface means over anything shown: a button, a panel, a slider's track or fill, a
    // label. Hidden elements, see-through images and bare layout rectangles never count.
    [Fact]
    public void Pointer_over_ui_counts_every_shown_element_under_the_pointer_and_no_hidden_one()
    {
        var f = new Fixture();
        var ui = f.Host.Runtime.Ui;
        // Places a 100 by 100 element with its lower left corner at the given point. The four made
        // below start at X 0, 200, 400 and 600, so a probe 50 units in meets just one of them.
        SceneObject Corner(string name, Vector2 at)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(f.Canvas.Transform);
            o.Add<UiElement>().Place(Vector2.Zero, Vector2.Zero, at, new Vector2(100, 100));
            return o;
        }
        var deco = Corner("deco", Vector2.Zero);
        var decoImage = deco.Add<Image>();
        var slider = Corner("slider", new Vector2(200, 0));
        var fill = new SceneObject("fill");
        fill.Transform.SetParent(slider.Transform);
        fill.Add<UiElement>().Stretch();
        var s = slider.Add<Slider>();
        s.Fill = fill.Add<Image>();
        // A full slider stretches its fill over X 200 to 300; at a value below one half it would
        // end short of the probe at 250.
        s.Value = 1f;
        var layout = Corner("layout", new Vector2(400, 0)); // places children, draws nothing
        var caption = Corner("caption", new Vector2(600, 0));
        var text = caption.Add<Text>();

        bool Over(float x, float y)
        {
            // The pointer moves and a frame runs before the question is asked, so the answer
            // reflects the new position and any change made since the last call.
            f.Host.Move(x, y);
            f.Host.Step();
            return ui.IsPointerOverElement();
        }

        Assert.True(Over(50, 50));                       // an image
        Assert.True(Over(250, 50));                      // a slider's fill
        Assert.False(Over(450, 50));                     // a bare layout rectangle
        Assert.False(Over(650, 50));                     // an empty text
        text.Content = "Heat";
        Assert.True(Over(650, 50));
        Assert.True(Over(640, 400));                     // the button
        Assert.Same(f.Button, ui.TopmostAt<Button>(new Vector2(640, 400)));
        Assert.False(Over(900, 400));                    // nothing there

        decoImage.Color = new Color(1, 1, 1, 0f);
        Assert.False(Over(50, 50));                      // see-through
        // The colour is put back first, so that being inactive is the one reason left for a miss.
        decoImage.Color = Color.White;
        deco.Active = false;
        Assert.False(Over(50, 50));                      // hidden
        deco.Active = true;
        f.Canvas.Object.Active = false;
        Assert.False(Over(50, 50));                      // on a hidden canvas
        Assert.False(Over(640, 400));
    }
}
