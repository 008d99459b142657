using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Core;

/// <summary>
/// Draws the eye to an object: lays a flash material over its renderer in an extra last slot, ramps
/// that material's "_Flash" from 0 to 1 over the flash, then takes the slot away again; and spawns a
/// small burst two units above the object. One per scene, on the game controller's object.
/// </summary>
public sealed class Flasher : Behaviour
{
    public const string FlashProperty = "_Flash";

    /// <summary>How long a burst clone lives, whatever the flash's length.</summary>
    public const float BurstLifetime = 2f;

    /// <summary>Where the burst shows, from the renderer's origin, in world space.</summary>
    public static readonly Vector3 BurstOffset = new(0f, 2f, 0f);

    private static Flasher? _Instance
    {
        get => Runtime.Current?.Registry.Get<Flasher>();
        set => Registration.Current.Registry.Set(value);
    }

    public static Flasher? Instance => _Instance is { } i && i.IsLive() ? i : null;

    /// <summary>The overlay material; its shader reads "_Flash". Never changed itself: each renderer gets its own copy.</summary>
    public Material? flashMat;

    /// <summary>Template of the burst effect.</summary>
    public ParticleEmitter? flashPs;

    protected override void OnCreate()
    {
        if (_Instance.IsLive() && _Instance != this)
        {
            Object.Destroy();
            return;
        }
        _Instance = this;
    }

    public void Flash(Renderer? inMR, float inTime)
    {
        if (!inMR.IsLive()) return;
        var flashSlot = AddFlashSlot(inMR);
        StartRoutine(FlashIt(inMR, inTime, flashSlot));
        SpawnBurst(inMR);
    }

    public void FlashSkmr(SkinnedRenderer? inMR, float inTime)
    {
        if (!inMR.IsLive()) return;
        var flashSlot = AddFlashSlot(inMR);
        StartRoutine(FlashItSkmr(inMR, inTime, flashSlot));
        SpawnBurst(inMR);
    }

    // Returns this renderer's own instance of the flash material, now in its last slot.
    private Material? AddFlashSlot(Renderer inMR)
    {
        // Reading the materials turns every slot into this renderer's own instance first.
        var working = inMR.Materials;
        if (!flashMat.IsLive()) return null;
        working.Add(flashMat);
        inMR.Materials = working;
        return inMR.Materials[^1];
    }

    private IEnumerator FlashIt(Renderer inMR, float inTime, Material? flashSlot)
    {
        float t = 0f;
        float startTime = Time.Time;
        while (t < 1f)
        {
            t = inTime > 0f ? (Time.Time - startTime) / inTime : 1f;
            // Each flash drives its own slot, so a second flash of the same renderer cannot bend this ramp.
            if (flashSlot.IsLive()) flashSlot.SetFloat(FlashProperty, MathUtil.Clamp01(t));
            yield return Wait.EndOfFrame;
        }
        RemoveFlashSlot(inMR, flashSlot);
    }

    private IEnumerator FlashItSkmr(SkinnedRenderer inMR, float inTime, Material? flashSlot) => FlashIt(inMR, inTime, flashSlot);

    // Takes away only this flash's slot: a flash that started during this one keeps its own, and when
    // the last one ends the renderer has exactly the materials it had before the first.
    private static void RemoveFlashSlot(Renderer inMR, Material? flashSlot)
    {
        if (!inMR.IsLive() || flashSlot is null) return;
        var current = inMR.SharedMaterials;
        int i = current.FindLastIndex(m => ReferenceEquals(m, flashSlot));
        if (i < 0) return; // someone else has replaced the materials meanwhile; theirs stand
        current.RemoveAt(i);
        inMR.SharedMaterials = current;
    }

    private void SpawnBurst(Renderer inMR)
    {
        if (!flashPs.IsLive()) return;
        var template = flashPs.Object;
        var clone = template.Clone(inMR.Transform.Position + BurstOffset, template.Transform.Rotation);
        // The whole clone goes with its emitter, so bursts leave no empty objects behind.
        clone.Destroy(BurstLifetime);
    }
}
