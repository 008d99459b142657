/*
 * Moves a particle emitter assigned in the scene to a given position and starts it. Each public
 * play method hands its emitter and that field's name to PlayAt, which does the work. OnCreate
 * stores the manager in the running game's registry, and callers reach it through Instance, which
 * is null until then.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>The scene's player of placed particle effects: each operation moves its one emitter to a
/// point and starts it. The emitters are reused, never cloned.</summary>
public sealed class EffectManager : Behaviour
{
    private static EffectManager? _instance
    {
        // Reading without a current runtime gives null, whereas the setter throws
        // InvalidOperationException through Registration.Current.
        get => Runtime.Current?.Registry.Get<EffectManager>();
        set => Registration.Current.Registry.Set(value);
    }

    /// <summary>The registered manager of the running game; one left from an earlier run counts as absent.</summary>
    public static EffectManager? Instance => _instance is { } i && i.IsLive() ? i : null;

    public ParticleEmitter? eatFX;
    public ParticleEmitter? eatPeachFX;
    public ParticleEmitter? eatPeachEndFX;
    public ParticleEmitter? eatPommeGranateFX;
    public ParticleEmitter? eatPommeGranateEndFX;
    public ParticleEmitter? attackFX;
    public ParticleEmitter? hitFX;
    public ParticleEmitter? hitFXEnemySmall;
#pragma warning disable CS0169, IDE0051 // kept for the scene's set-up; no operation reads it
    private int foodIndex;
#pragma warning restore CS0169, IDE0051

    protected override void OnCreate()
    {
        // The first live manager stays registered; a later one removes its whole scene object,
        // other components included. A destroyed registrant fails the live test and is replaced.
        if (_instance.IsLive() && _instance != this)
        {
            Object.Destroy();
            return;
        }
        _instance = this;
    }

    public void PlayEatEffect(Vector3 pos) => PlayAt(eatFX, pos, nameof(eatFX));
    public void PlayEatPeachEffect(Vector3 pos) => PlayAt(eatPeachFX, pos, nameof(eatPeachFX));
    public void PlayEatPeachEndEffect(Vector3 pos) => PlayAt(eatPeachEndFX, pos, nameof(eatPeachEndFX));
    public void PlayPommeGranateEffect(Vector3 pos) => PlayAt(eatPommeGranateFX, pos, nameof(eatPommeGranateFX));
    public void PlayPommeGranateEndEffect(Vector3 pos) => PlayAt(eatPommeGranateEndFX, pos, nameof(eatPommeGranateEndFX));
    public void PlayHitEffect(Vector3 pos) => PlayAt(hitFX, pos, nameof(hitFX));
    public void PlayHitEnemySmallEffect(Vector3 pos) => PlayAt(hitFXEnemySmall, pos, nameof(hitFXEnemySmall));
    public void PlayAttackEffect(Vector3 pos) => PlayAt(attackFX, pos, nameof(attackFX));

    /// <summary>
    /// An unset or destroyed emitter is logged under its field name and skipped, so the caller
    /// carries on.
    /// </summary>
    private void PlayAt(ParticleEmitter? fx, Vector3 pos, string field)
    {
        if (!fx.IsLive())
        {
            Runtime.Log.Error($"EffectManager: {field} is not set.");
            return;
        }
        // Positioned before Play so that emission starts at pos, not where the previous call left
        // the emitter.
        fx.Transform.Position = pos;
        fx.Play();
    }
}
