using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// Sound cues: scene-only behaviours that play a <see cref="SoundPlayer"/> from what the player can
/// see (an emitter spraying, a popup showing, bubbles vanishing), so the stations need no sound code.
/// Each helper makes one object under <c>parent</c> with the player and the cue, and returns the cue;
/// tune its <see cref="SoundCue.Player"/> (volume, pitch variation, voice limit) afterwards.
/// A station may instead hold a <see cref="SoundPlayer"/> itself (<see cref="SoundCue.PlayerOn"/>) and
/// call <c>Play()</c> where its event happens.
/// </summary>
public abstract class SoundCue : Behaviour
{
    // A cue listens to what the stations did this frame, so it runs after all of them.
    public override int FrameOrder => LateOrder;

    public SoundPlayer Player = null!;

    /// <summary>A loop that plays while <paramref name="condition"/> holds, fading in and out.</summary>
    public static LoopCue While(Transform? parent, string name, Sound loop, Func<bool> condition, float volume = 1f)
    {
        var cue = Make<LoopCue>(parent, name, loop, volume);
        cue.condition = condition;
        return cue;
    }

    /// <summary>A one-shot each time <paramref name="condition"/> turns from false to true.</summary>
    public static RiseCue When(Transform? parent, string name, Sound sound, Func<bool> condition, float volume = 1f, float delay = 0f)
    {
        var cue = Make<RiseCue>(parent, name, sound, volume);
        cue.condition = condition;
        cue.delay = delay;
        return cue;
    }

    /// <summary>
    /// A one-shot for each unit <paramref name="count"/> rises by (or falls by, with <paramref name="falls"/>),
    /// as many as the player's voice limit lets through.
    /// </summary>
    public static CountCue Each(Transform? parent, string name, Sound sound, Func<int> count, bool falls = false, float volume = 1f)
    {
        var cue = Make<CountCue>(parent, name, sound, volume);
        cue.count = count;
        cue.falls = falls;
        return cue;
    }

    /// <summary>A player of <paramref name="sound"/> on <paramref name="obj"/>, for a behaviour that plays it itself.</summary>
    public static SoundPlayer PlayerOn(SceneObject obj, Sound sound, float volume = 1f)
    {
        var p = obj.Add<SoundPlayer>();
        p.Sound = sound;
        p.Volume = volume;
        return p;
    }

    private static T Make<T>(Transform? parent, string name, Sound sound, float volume) where T : SoundCue, new()
    {
        var o = new SceneObject(name, parent?.Object.Runtime);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPose: false);
        var player = PlayerOn(o, sound, volume);
        var cue = o.Add<T>();
        cue.Player = player;
        return cue;
    }
}

/// <summary>Keeps a loop going while its condition holds; optional level and pitch follow the scene.</summary>
public sealed class LoopCue : SoundCue
{
    public Func<bool> condition = () => false;
    /// <summary>Volume factor read every frame (e.g. how high the flames stand), times <see cref="baseVolume"/>.</summary>
    public Func<float>? level;
    public Func<float>? pitch;
    public float baseVolume = 1f;

    protected override void OnFirstFrame() => baseVolume = Player.Volume;

    protected override void OnFrame()
    {
        if (level is not null) Player.Volume = baseVolume * Math.Clamp(level(), 0f, 4f);
        if (pitch is not null) Player.Pitch = pitch();
        Player.Playing = condition();
    }
}

/// <summary>Plays once each time its condition turns true (not for a condition already true when the scene starts).</summary>
public sealed class RiseCue : SoundCue
{
    public Func<bool> condition = () => false;
    public float delay;
    private bool last;

    protected override void OnFirstFrame() => last = condition();

    protected override void OnFrame()
    {
        bool now = condition();
        if (now && !last) Player.Play(delay: delay);
        last = now;
    }
}

/// <summary>
/// Plays once per unit of change of a count. Several in one frame are spread a few milliseconds
/// apart, so they patter rather than stack into one loud click; the player's voice limit caps them.
/// </summary>
public sealed class CountCue : SoundCue
{
    /// <summary>Seconds between the plays of one frame.</summary>
    public const float Spread = 0.022f;

    public Func<int> count = () => 0;
    public bool falls;
    /// <summary>Pitch of the n-th play since the scene started (1-based), if set: a scale, a rising run.</summary>
    public Func<int, float>? pitchOf;

    private int last;
    private int total;

    /// <summary>Units counted since the scene started (played or not).</summary>
    public int Total => total;

    protected override void OnFirstFrame() => last = count();

    protected override void OnFrame()
    {
        int now = count();
        int d = falls ? last - now : now - last;
        last = now;
        // Units past the voice limit still count towards the scale; only the first refusal is asked for.
        bool refused = false;
        for (int i = 0; i < d; i++)
        {
            total++;
            if (refused) continue;
            float p = pitchOf?.Invoke(total) ?? 1f;
            refused = Player.Play(pitch: p, delay: i * Spread) is null;
        }
    }
}
