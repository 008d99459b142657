/*
 * Checks how InputManager turns pointer events into drag deltas, two kinds of joystick and a flag
 * for presses on the HUD. Each test presses, moves or releases through the host and then steps it,
 * and the values read afterwards belong to that step. Positions go in as pixels, while drags and
 * the fixed joystick come out as shares of the screen, so the scene's size of 1280 by 720 enters
 * the expected numbers.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Core;

public class InputManagerTests
{
    /// <summary>
    /// The caller owns the returned scene and disposes it. The step after Build gives the manager a
    /// frame before a test sends events.
    /// </summary>
    private static (GameScene Scene, InputManager Input) NewInput(int width = 1280, int height = 720)
    {
        var s = new GameScene(width: width, height: height);
        InputManager input = null!;
        s.Build(() =>
        {
            new SceneObject("Main Camera").Add<Camera>();
            input = new SceneObject("InputManager").Add<InputManager>();
        });
        s.Host.Step();
        return (s, input);
    }

    [Fact]
    public void Drag_delta_is_viewport_movement_while_held_and_zero_on_press_and_release()
    {
        var (s, input) = NewInput();
        using var _ = s;
        var h = s.Host;
        var deltas = new List<Vector2>();
        // One reading per step, so deltas[n] belongs to the nth call below, counted from 0, and a
        // jump on press or release would show in its own entry.
        void Frame() { h.Step(); deltas.Add(input.GetDeltaViewPortInput()); }

        Frame();                                       // nothing pressed
        h.Press(1000, 600); Frame();                   // press jumps across the screen: no delta yet
        h.Move(1064, 636); Frame();                    // 64 px right, 36 px up: 0.05 of each side
        Frame();                                       // held still
        h.Move(1000, 600); h.Release(1000, 600); Frame(); // the release frame counts nothing
        h.Move(0, 0); Frame();

        Assert.Equal(Vector2.Zero, deltas[0]);
        Assert.Equal(Vector2.Zero, deltas[1]);
        Assert.Equal(0.05f, deltas[2].X, 5);
        Assert.Equal(0.05f, deltas[2].Y, 5);
        Assert.Equal(Vector2.Zero, deltas[3]);
        Assert.Equal(Vector2.Zero, deltas[4]);
        Assert.Equal(Vector2.Zero, deltas[5]);

        // The reversed form negates y only.
        h.Press(100, 100); h.Step();
        h.Move(164, 136); h.Step();
        // Three readings follow in one frame, so asking must not use the delta up. 64 / 1280 and
        // 36 / 720 are both 0.05.
        Assert.Equal(-0.05f, input.GetDeltaViewPortInput(reverseY: true).Y, 5);
        Assert.Equal(0.05f, input.GetDeltaViewPortInput(reverseY: true).X, 5);
        Assert.Equal(0.05f, input.GetDeltaViewPortInput(reverseY: false).Y, 5);
    }

    [Fact]
    public void Fixed_joystick_reads_offset_from_the_press_until_release()
    {
        var (s, input) = NewInput();
        using var _ = s;
        var h = s.Host;
        Assert.Equal(Vector2.Zero, input.GetJoyStickMovement());
        h.Press(640, 360); h.Step();
        Assert.Equal(Vector2.Zero, input.GetJoyStickMovement());
        // (768 - 640) / 1280 = 0.1 and (288 - 360) / 720 = -0.1. The later step without movement
        // must keep these values, since they are measured from the press and not from the last
        // frame.
        h.Move(768, 288); h.Step();
        var v = input.GetJoyStickMovement();
        Assert.Equal(0.1f, v.X, 5);
        Assert.Equal(-0.1f, v.Y, 5);
        h.Step();
        Assert.Equal(0.1f, input.GetJoyStickMovement(reverseY: true).Y, 5);
        h.Release(768, 288); h.Step();
        Assert.Equal(Vector2.Zero, input.GetJoyStickMovement());
    }

    [Fact]
    public void Movable_joystick_on_16_by_9_drags_its_anchor_along_each_axis_on_its_own_range()
    {
        var (s, input) = NewInput(1280, 720);
        using var _ = s;
        var h = s.Host;
        // The calls build on one another, because the anchor stays where an earlier one dragged
        // it; reordering them changes the expected values.
        Vector2 At(float vx, float vy)
        {
            h.Move(vx * 1280, vy * 720);
            h.Step();
            return input.GetMoveableJoyStick(0.1f);
        }

        h.Press(0.5f * 1280, 0.5f * 720); h.Step();
        Assert.Equal(Vector2.Zero, input.GetMoveableJoyStick(0.1f));

        var inside = At(0.55f, 0.5f);                  // within range: anchor stays
        Assert.Equal(0.5f, inside.X, 4);
        var far = At(0.8f, 0.5f);                      // 0.3 right: anchor follows to 0.1 behind the pointer
        Assert.Equal(1f, far.X, 4);
        var back = At(0.75f, 0.5f);                    // measured from the moved anchor at 0.7
        // (0.75 - 0.7) / 0.1 = 0.5, whereas from the press at 0.5 it would be a full 1.
        Assert.Equal(0.5f, back.X, 4);

        // Both ranges come to 128 px: 0.1 * 1280 and 0.1778 * 720.
        float rangeY = 0.1f * 16f / 9f;                // the same distance in pixels as 0.1 of the width
        var up = At(0.75f, 0.5f + rangeY / 2f);
        Assert.Equal(0.5f, up.Y, 4);
        // 0.45 above the press is beyond the range of 0.178, so y stops at 1.
        var high = At(0.75f, 0.95f);
        Assert.Equal(1f, high.Y, 4);
        Assert.Equal(0.5f, high.X, 4);                 // the axes are limited independently

        h.Release(0.75f * 1280, 0.95f * 720); h.Step();
        Assert.Equal(Vector2.Zero, input.GetMoveableJoyStick(0.1f));
    }

    [Fact]
    public void Second_input_manager_removes_only_its_behaviour_and_the_first_keeps_working()
    {
        var s = new GameScene();
        using var _ = s;
        InputManager first = null!, second = null!;
        s.Build(() =>
        {
            new SceneObject("Main Camera").Add<Camera>();
            first = new SceneObject("InputManager").Add<InputManager>();
            second = new SceneObject("Another").Add<InputManager>();
        });
        s.Host.Step();
        Assert.Same(first, InputManager.Instance);
        Assert.False(second.IsLive());
        Assert.True(second.Object.IsLive());
        // The first manager must still answer after the second has gone: 128 / 1280 = 0.1.
        s.Host.Press(0, 0); s.Host.Step();
        s.Host.Move(128, 0); s.Host.Step();
        Assert.Equal(0.1f, InputManager.Instance!.GetDeltaViewPortInput().X, 5);
    }

    [Fact]
    public void A_press_that_begins_on_the_hud_is_flagged_until_release_even_off_the_element()
    {
        var (s, _) = NewInput();
        using var __ = s;
        var h = s.Host;
        var canvas = new SceneObject("canvas");
        canvas.Add<Canvas>();
        var button = GameScene.Ui(canvas, "button", new Vector2(200, 100));
        button.Object.Add<Button>();

        h.Press(640, 360); h.Step();
        // The flag is static, so managers share it and it outlasts a scene. The press at the
        // screen's centre hits the button, and the later one at (10, 10) misses it.
        Assert.True(InputManager.clickedUIElement);
        h.Move(10, 10); h.Step();
        Assert.True(InputManager.clickedUIElement);
        h.Release(10, 10); h.Step();
        Assert.False(InputManager.clickedUIElement);

        h.Press(10, 10); h.Step();
        Assert.False(InputManager.clickedUIElement);
        h.Release(10, 10); h.Step();
    }
}
