using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Hud;

/// <summary>
/// Shows the master volume for a moment whenever it changes (the mute key, the volume keys, a
/// settings screen): "Sound off" or "Volume 70%", on its own canvas above the HUD and the end screen.
/// It runs on real time, so it shows while the game is paused too.
/// </summary>
public sealed class VolumeToast : Behaviour
{
    public const float ShowSeconds = 1.6f;
    private const float FadeSeconds = 0.3f;

    public SceneObject panel = null!;
    public Text label = null!;
    public Image[] tinted = Array.Empty<Image>();

    private int seen;
    private float shownAt = float.NegativeInfinity;
    private float[] alphas = Array.Empty<float>();

    /// <summary>Whether the toast is up.</summary>
    public bool Showing => panel.IsLive() && panel.Active;

    /// <summary>What it says (or said last).</summary>
    public string Message => label.Content;

    protected override void OnFirstFrame()
    {
        // A level set before the scene (a settings file at start-up) is not news.
        seen = Runtime.Audio.Levels.Version;
        alphas = Array.ConvertAll(tinted, i => i.Color.A);
        panel.Active = false;
    }

    protected override void OnFrame()
    {
        var levels = Runtime.Audio.Levels;
        float now = Time.UnscaledTime;
        if (levels.Version != seen)
        {
            seen = levels.Version;
            shownAt = now;
            label.Content = Describe(levels);
        }
        float age = now - shownAt;
        bool show = age < ShowSeconds;
        if (panel.Active != show) panel.Active = show;
        if (!show) return;
        float a = Math.Clamp((ShowSeconds - age) / FadeSeconds, 0f, 1f);
        for (int i = 0; i < tinted.Length; i++) tinted[i].Color = tinted[i].Color.WithAlpha(alphas[i] * a);
        label.Color = label.Color.WithAlpha(a);
    }

    public static string Describe(AudioLevels levels) =>
        levels.Muted || levels.Volume <= 0f ? "Sound off" : $"Volume {MathF.Round(levels.Volume * 100f):0}%";
}
