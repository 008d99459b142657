using Brewhouse.Engine;

namespace Brewhouse.Game.Flow;

/// <summary>
/// The heads-up display over the kitchen: the cook slider, which turns press-and-hold into
/// <see cref="sliderValue"/> for the stove, and the two praise popups, which hide themselves
/// <see cref="PopupSeconds"/> after they show. It does not judge the heat; the stove does.
/// </summary>
public sealed class IngameUI : Behaviour, IPointerTarget
{
    /// <summary>How long a praise popup stays up, in seconds of game time.</summary>
    public const float PopupSeconds = 2.5f;

    public SceneObject? wellDone;
    public SceneObject? perfect;
    public Slider? cookSlider;

    /// <summary>The heat value the stove reads; not clamped, so it can end one step past 0 or 1.</summary>
    public float sliderValue;

    private float amount = 0.005f;
    private bool mDown;
    private bool shouldCook;
    private bool stoveOn;

    /// <summary>Change of <see cref="sliderValue"/> per reference frame (1/60 s) while held (or released).</summary>
    public float Amount => amount;

    /// <summary>Whether the first press has turned the stove's knob (it turns once per scene).</summary>
    public bool KnobTurned => stoveOn;

    /// <summary>How often this HUD has turned the knob.</summary>
    public int KnobTurns { get; private set; }

    protected override void OnFirstFrame()
    {
        sliderValue = 0f;
        shouldCook = false;
        stoveOn = false;
        SetActiveCookSlider(false);
        SetActiveWellDone(false);
        SetActivePerfect(false);
    }

    public void SetActiveCookSlider(bool active = true)
    {
        if (cookSlider.IsLive()) cookSlider.Object.Active = active;
        shouldCook = active;
    }

    public void SetActiveWellDone(bool active = true)
    {
        if (active && this.IsLive()) WellDoneShowing?.Invoke();
        SetActivePopup(wellDone, active, SetActiveWellDone);
    }

    /// <summary>The stove is about to show <see cref="wellDone"/>: the scene may word it for the boil first.</summary>
    public event Action? WellDoneShowing;

    public void SetActivePerfect(bool active = true) => SetActivePopup(perfect, active, SetActivePerfect);

    private void SetActivePopup(SceneObject? popup, bool active, Action<bool> again)
    {
        // A hide scheduled before a scene reload finds this HUD gone and does nothing.
        if (!this.IsLive()) return;
        if (popup.IsLive()) popup.Active = active;
        if (active) RoutineHelper.DelayedCall(PopupSeconds, () => again(false));
    }

    /// <summary>
    /// The game is paused while its clock stands still (the window's pause sets the time scale to 0).
    /// The slider's input runs per frame, not per second, so it must stop by itself then: a paused
    /// game keeps its heat.
    /// </summary>
    public bool IsPaused => Time.TimeScale <= 0f;

    /// <summary>A hold is raising the heat: pressed while the slider was shown, and not let go since.</summary>
    public bool Heating => shouldCook && mDown;

    /// <summary>The press works anywhere, but the slider is where the player looks for it: the hand shows there.</summary>
    public bool WantsPointerAt(System.Numerics.Vector2 screenPoint) =>
        shouldCook && cookSlider.IsLive() && cookSlider.IsRunning
        && cookSlider.Object.Find<UiElement>() is { } e && e.ScreenRect.Contains(screenPoint);

    protected override void OnFrame()
    {
        if (!shouldCook) return;
        var pointer = Runtime.Pointer;
        if (IsPaused)
        {
            // A hold let go during the pause ends there; the value waits for the game to run again.
            if (pointer.Released) mDown = false;
            return;
        }
        if (pointer.Pressed)
        {
            mDown = true;
            if (!stoveOn)
            {
                // The first press of the scene also turns the stove's knob, once.
                GameController.Instance?.stoveStation?.stoveKnobAnim?.Play("TurnKnob", 0, 0f);
                stoveOn = true;
                KnobTurns++;
            }
        }
        if (pointer.Released)
        {
            mDown = false;
            Fall();
            return;
        }
        if (mDown)
        {
            if (sliderValue < 1f) sliderValue += Step;
            WriteSlider();
            return;
        }
        Fall();
    }

    // The rate was set per frame: counted per 1/60 s it rises as fast at any frame rate, and exactly
    // as written at 60 frames a second.
    private float Step => amount * Time.ReferenceFrames;

    private void Fall()
    {
        if (sliderValue > 0f) sliderValue -= Step;
        WriteSlider();
    }

    private void WriteSlider()
    {
        if (cookSlider.IsLive()) cookSlider.Value = sliderValue;
    }
}
