namespace Brewhouse.Engine;

/// <summary>
/// The player's master volume and mute, kept in memory for the run. A settings file can read and
/// write <see cref="Volume"/> and <see cref="Muted"/> and listen to <see cref="Changed"/> to save.
/// </summary>
public sealed class AudioLevels
{
    /// <summary>One press of a volume key.</summary>
    public const float Step = 0.1f;

    private float _volume = 0.8f;
    private bool _muted;

    /// <summary>Master volume in [0, 1] (values outside are clamped; NaN is ignored).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            if (float.IsNaN(value)) return;
            // Rounded to the key steps so that repeated presses land on round figures.
            float v = MathF.Round(Math.Clamp(value, 0f, 1f) * 100f) / 100f;
            if (v == _volume) return;
            _volume = v;
            Raise();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            if (value == _muted) return;
            _muted = value;
            Raise();
        }
    }

    /// <summary>The gain the mix is multiplied by: 0 when muted, else the volume squared (even steps to the ear).</summary>
    public float Gain => _muted ? 0f : _volume * _volume;

    /// <summary>Raised after every change (a settings file saves here).</summary>
    public event Action? Changed;

    /// <summary>Rises by one on every change, so that a display can tell a change it has not shown yet.</summary>
    public int Version { get; private set; }

    public void ToggleMute() => Muted = !Muted;

    /// <summary>One step louder; also unmutes, since a player who turns it up wants to hear it.</summary>
    public void Louder()
    {
        bool wasMuted = _muted;
        _muted = false;
        float before = _volume;
        Volume = _volume + Step;
        if (wasMuted && before == _volume) Raise();
    }

    public void Quieter() => Volume = _volume - Step;

    private void Raise()
    {
        Version++;
        Changed?.Invoke();
    }
}
