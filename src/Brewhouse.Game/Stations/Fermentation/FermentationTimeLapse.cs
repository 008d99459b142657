using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Fermentation;

/// <summary>
/// The wait the cupboard stands for, shown in the moment between the doors shutting and the camera
/// moving on: the days count up on the hint line, the kitchen's light dims to night and back a few
/// times, and the airlock bubbles behind the glazed doors with its float bobbing. It only shows; the
/// station's timing is its own. At the end the light is exactly as it was, and a few stars rise
/// from the cupboard's top: the brew is ready.
/// </summary>
public sealed class FermentationTimeLapse : Behaviour
{
    public CupboardDoors doors = null!;
    public ParticleEmitter bubbles = null!;
    public Transform airlockFloat = null!;
    /// <summary>Where the closing stars rise from.</summary>
    public Transform top = null!;
    public int days = 14;
    /// <summary>Seconds from the doors starting to shut to the first day, and of the whole count.</summary>
    public float delay = 0.45f;
    public float duration = 1.4f;
    /// <summary>Nights in the count.</summary>
    public float nights = 3f;
    public Color nightLight = new(0.62f, 0.7f, 1f);

    private float _closedAt = -1f;
    private Light? _light;
    private Color _color, _ambient, _ground;
    private float _intensity;
    private Vector3 _floatRest;

    /// <summary>The day the count shows, 0 before it starts.</summary>
    public int Day { get; private set; }

    /// <summary>The count has run to its end.</summary>
    public bool Finished { get; private set; }

    protected override void OnFirstFrame()
    {
        _floatRest = airlockFloat.LocalPosition;
        bubbles.EmissionEnabled = false;
    }

    protected override void OnFrame()
    {
        if (Finished) return;
        if (_closedAt < 0f)
        {
            if (!doors.Closed) return;
            _closedAt = Time.Time;
        }
        float t = (Time.Time - _closedAt - delay) / duration;
        if (t < 0f) return;
        if (_light is null && !Begin()) return;
        if (t >= 1f)
        {
            End();
            return;
        }
        Day = Math.Min(days, 1 + (int)(t * days));
        // Day, night, day: a cosine that starts and ends at noon.
        float night = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * nights * t);
        _light!.Intensity = _intensity * (1f - 0.55f * night);
        _light.Color = Color.Lerp(_color, nightLight, 0.6f * night);
        _light.Ambient = Scale(Color.Lerp(_ambient, Tint(_ambient, nightLight), night), 1f - 0.3f * night);
        _light.GroundAmbient = Scale(_ground, 1f - 0.3f * night);
        float bob = MathF.Abs(MathF.Sin(t * MathF.PI * days));
        airlockFloat.LocalPosition = _floatRest + new Vector3(0f, 0.012f * bob, 0f);
    }

    private bool Begin()
    {
        _light = Light.Find(Runtime);
        if (_light is null)
        {
            End();
            return false;
        }
        _color = _light.Color;
        _intensity = _light.Intensity;
        _ambient = _light.Ambient;
        _ground = _light.GroundAmbient;
        bubbles.EmissionEnabled = true;
        return true;
    }

    private void End()
    {
        Restore();
        Day = days;
        Finished = true;
        bubbles.EmissionEnabled = false;
        airlockFloat.LocalPosition = _floatRest;
        var stars = GameController.Instance?.starParticles;
        if (stars.IsLive()) stars.Object.Clone(top.Position, Quaternion.Identity);
    }

    private void Restore()
    {
        if (_light is null) return;
        _light.Color = _color;
        _light.Intensity = _intensity;
        _light.Ambient = _ambient;
        _light.GroundAmbient = _ground;
    }

    protected override void OnDestroyed() => Restore();

    private static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);

    private static Color Scale(Color a, float f) => new(a.R * f, a.G * f, a.B * f, a.A);
}
