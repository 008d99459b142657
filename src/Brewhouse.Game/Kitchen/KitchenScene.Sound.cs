// The kitchen's sounds. Every cue watches what the player sees (an emitter spraying, the knob
// turning, a popup showing) rather than a station's inner steps, so the stations carry no sound code:
//   - sanitation: the soap spray's hiss while the soap emitter sprays, running water while the hose
//     does, a pop for each bubble the water bursts (a few at a time at most), a ding up a scale for
//     each piece that turns clean, a sparkle when all are;
//   - stove: a click as the knob turns (and turns back), the gas catching as the flames light and
//     its roar while they burn, the water while the hose sprays, a splash as the sack drops in, the
//     boil's bubbling from the start of the boil until the stove hands over, the spoon's swish while
//     it stirs;
//   - brewing container and cupboard: the wort's stream while it pours, a pop as the airlock seats,
//     a latch click as the cupboard opens and as it shuts;
//   - the praise popups chime, the end screen plays a short fanfare; both duck the loops for a moment;
// Levels come from the loudness plan (SoundPlan): a volume here is relative to it, 1 as planned.
//   - a small notice shows the master volume for a moment when it changes.
// A station still to come plugs its sound in with one line here or in its own builder, e.g.
//   SoundCue.Each(k.SoundRoot, "Malt grains", k.Sounds.MaltGrain, () => sack.GrainCount);
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    /// <summary>Bubble pops that may sound at once; the rest of a shower is dropped.</summary>
    public const int BubblePopVoices = 6;

    // The clean dings climb a major scale, one step per piece.
    private static readonly float[] DingScale = { 1f, 1.1225f, 1.2599f, 1.4983f, 1.6818f, 2f };

    static partial void BuildSound(KitchenParts k)
    {
        var root = new SceneObject("Sounds", k.Runtime).Transform;
        k.SoundRoot = root;
        var sounds = k.Sounds;

        if (k.Sanitation is { } san)
        {
            SoundCue.While(root, "Soap spray", sounds.SoapSpray, () => san.soapFX.EmissionEnabled && san.soapFX.IsRunning);
            SoundCue.While(root, "Hose water", sounds.WaterJet, () => san.waterFX.EmissionEnabled && san.waterFX.IsRunning);

            var bubbles = san.soapFX.Transform.ChildCount > 0 ? san.soapFX.Transform.Child(0).Object.Find<ParticleEmitter>() : null;
            if (bubbles is not null)
            {
                var pops = SoundCue.Each(root, "Bubble pops", sounds.BubblePop, () => AliveParticles(bubbles), falls: true, volume: 0.85f);
                pops.Player.MaxVoices = BubblePopVoices;
                pops.Player.PitchVariation = 0.25f;
                pops.Player.VolumeVariation = 0.3f;
            }

            var pieces = san.equipmentToSanitize;
            var dings = SoundCue.Each(root, "Clean dings", sounds.CleanDing, () => pieces.Count(p => p.isClean));
            dings.pitchOf = n => DingScale[Math.Min(n, DingScale.Length) - 1];
            SoundCue.When(root, "Sanitation sparkle", sounds.Sparkle, () => san.currentStep == SanitizationStation.Step.complete).Player.Ducking(SoundPlan.ChimeDuckDb, SoundPlan.ChimeDuckSeconds);
        }

        if (k.Stove is { } stove)
        {
            if (stove.stoveKnobAnim is { } knobAnim)
            {
                var knob = knobAnim.Transform;
                SoundCue.When(root, "Knob on", sounds.KnobClick, () => KnobAngle(knob) > 3f);
                SoundCue.When(root, "Knob off", sounds.KnobClick, () => KnobAngle(knob) < StoveFlame.FullAngle - 3f, 0.85f).Player.Pitch = 0.85f;
            }
            var flame = FindInScene<StoveFlame>(k.Runtime);
            if (flame is not null)
            {
                var flames = flame.flames.Object;
                SoundCue.When(root, "Gas catches", sounds.GasIgnite, () => flames.Active);
                var roar = SoundCue.While(root, "Gas flame", sounds.GasFlame, () => flames.Active);
                roar.level = () => flames.Transform.LocalScale.X;
                roar.Player.FadeInSeconds = 0.35f;
            }
            SoundCue.While(root, "Stove water", sounds.WaterJet, () => stove.waterFX.EmissionEnabled && stove.waterFX.IsRunning, 0.8f).Player.Pitch = 0.8f;
            // The splash burst leaves the sack as it reaches the wort, a moment after its release.
            SoundCue.When(root, "Sack splash", sounds.SackSplash, () => stove.BagIsDropped, delay: 0.3f);
            var boil = SoundCue.While(root, "Boil", sounds.Boil, () => stove.HasBoiled && stove.IsStoving);
            boil.Player.FadeInSeconds = 0.8f;
            boil.Player.FadeOutSeconds = 1.2f;
            // The spoon's swish from the moment it dips in; the first fast turns a little brighter.
            var spoon = stove.stirTool;
            bool SpoonIn() => spoon.CurrentState() == "Stirring" || (spoon.CurrentState() == "StirFast" && spoon.NormalizedTime() >= 0.25f);
            var stir = SoundCue.While(root, "Stirring", sounds.Stirring, () => stove.IsStoving && SpoonIn());
            stir.pitch = () => spoon.CurrentState() == "StirFast" ? 1.15f : 1f;
        }

        if (k.BrewingContainer is { } bc && k.CupboardDoors is { } cupboard)
        {
            // The wort running from the pot and on through the funnel, a pop as the airlock seats, a
            // latch click as the cupboard opens and as it shuts.
            SoundCue.While(root, "Wort pour", sounds.BeerStream, () => bc.pourPs.EmissionEnabled || bc.pourPs2.EmissionEnabled, 0.9f).Player.Pitch = 0.8f;
            var airlock = bc.brewingContainerAirlock.Find<AnimationController>();
            SoundCue.When(root, "Airlock", sounds.CapPress, () => airlock?.CurrentState() == BrewingContainerStation.AirLockState, 0.9f, delay: 0.4f);
            SoundCue.When(root, "Cupboard opens", sounds.KnobClick, () => cupboard.Opened, 0.85f).Player.Pitch = 0.7f;
            SoundCue.When(root, "Cupboard shuts", sounds.KnobClick, () => cupboard.Closed, delay: 0.45f).Player.Pitch = 0.6f;
        }

        if (k.Hud is { } hud)
        {
            if (hud.wellDone is { } wellDone) SoundCue.When(root, "Well done chime", sounds.ChimeWellDone, () => wellDone.Active).Player.Ducking(SoundPlan.ChimeDuckDb, SoundPlan.ChimeDuckSeconds);
            if (hud.perfect is { } perfect) SoundCue.When(root, "Perfect chime", sounds.ChimePerfect, () => perfect.Active).Player.Ducking(SoundPlan.ChimeDuckDb, SoundPlan.ChimeDuckSeconds);
        }
        if (k.GameOverObject is { } end) SoundCue.When(root, "Fanfare", sounds.Fanfare, () => end.Active).Player.Ducking(SoundPlan.FanfareDuckDb, SoundPlan.FanfareDuckSeconds);

        BuildVolumeToast(k);
    }

    private static int AliveParticles(ParticleEmitter e)
    {
        int n = 0;
        foreach (ref readonly var p in e.LiveParticles) if (p.RemainingLifetime > 0f) n++;
        return n;
    }

    // The knob's turn in degrees, either way.
    private static float KnobAngle(Transform knob)
    {
        float z = knob.LocalEulerDegrees.Z;
        if (z > 180f) z -= 360f;
        return MathF.Abs(z);
    }

    private static T? FindInScene<T>(Runtime rt) where T : class
    {
        foreach (var r in rt.Scenes.Roots)
            if (r.FindInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }

    private static void BuildVolumeToast(KitchenParts k)
    {
        var obj = new SceneObject("Volume Notice", k.Runtime);
        HudCanvas(obj, 50);
        obj.Add<UiElement>();
        var panel = UiChild(obj, "Panel").Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(250f, 64f));
        var back = Panel(UiChild(panel.Object, "Back").Stretch(), HudArt.Cocoa.WithAlpha(0.82f), 22f);
        var label = Label(UiChild(panel.Object, "Text").Stretch(), "", 34f, HudArt.Cream);
        var toast = obj.Add<VolumeToast>();
        toast.panel = panel.Object;
        toast.label = label;
        toast.tinted = new[] { back };
        k.VolumeToast = toast;
    }
}

// The sound's share of the kitchen's references.
public sealed partial class KitchenParts
{
    /// <summary>The kitchen's synthesised sounds (one set for the process).</summary>
    public KitchenSounds Sounds => KitchenSounds.Shared;

    /// <summary>Parent of the scene's sound cues.</summary>
    public Transform SoundRoot = null!;

    public VolumeToast VolumeToast = null!;
}
