using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Stove;

/// <summary>
/// The stove: water, the malt sack, the heat, the boil and its colour, lifting the sack out, stirring.
/// Unlike the other stations it is not driven by <c>currentStation</c>: its step machine runs while
/// <see cref="StartStoveStation"/> has switched it on, because the malt station starts it before its
/// own carry of the sack has handed the camera over.
/// </summary>
public sealed class StoveStation : Behaviour, IPointerTarget
{
    /// <summary>The stove's steps. Only fillWater → addSack → boil → removeSack → stir → complete are
    /// reached by the stove's own flow; addHops, turnOff and addYeast run when the scene starts there.</summary>
    public enum Step
    {
        fillWater = 0,
        addSack = 1,
        boil = 2,
        addHops = 3,
        turnOff = 4,
        removeSack = 5,
        addYeast = 6,
        stir = 7,
        complete = 8,
    }

    /// <summary>The slider band that starts the boil; both bounds are outside it.</summary>
    public const float BoilBandLow = 0.6f;
    public const float BoilBandHigh = 0.9f;

    public const float BoilSeconds = 2f;
    public const float BoilHeight = 0.032f;
    public const float StirToTurnOffSeconds = 1.5f;
    public const float HoseParkDistance = 9f;
    public const float HoseFactor = 2f;
    public const float SackFactor = 5f;
    public const float SackReleaseDistance = 0.03f;
    public const float SackPullBackDistance = 0.1f;
    public const float PickDistance = 500f;

    public const string BeerColorProperty = "_BeerColor";
    public const string HeightProperty = "_Height";
    public const string KnobTag = "StoveKnob";

    public Step currentStep;

    // Hose
    public float sensitivity;
    public SceneObject hose = null!;
    public Transform hoseTarget = null!;
    public Transform hoseTargetDummy = null!;
    public Transform hoseRotateDummy = null!;
    public Transform hoseAimTarget = null!;
    public Transform hoseAimTargetDummy = null!;
    public ParticleEmitter waterFX = null!;

    // Maltbag
    public Transform bagDropPosition = null!;
    public SceneObject maltBag = null!;
    public ParticleEmitter maltBagSplash = null!;

    // Beer
    public SceneObject beerPlane = null!;
    public Color beerColor;

    // Hobs
    public List<HobsBowl> hobsList = new();
    public Transform hobsPourTransform = null!;
    public LayerMask hobsClickMask;

    // Yeast
    public List<YeastPacket> yeastList = new();
    public Transform yeastPourTransform = null!;
    public LayerMask yeastClickMask;

    // Stir
    public AnimationController stirTool = null!;
    public LayerMask stirClickMask;
    public AnimationController stoveKnobAnim = null!;

    /// <summary>Layers of the hose gun's grip volume: where the cursor shows that the hose can be taken.</summary>
    public LayerMask gripMask;

    private bool didProgress;
    private bool didCook;
    private bool didRemoveSack;
    private bool didStir;
    private Vector3 hoseActivePosition;
    private Vector3 hoseDisabledPosition;
    private Vector3 hoseStartLocalRotation;
    private bool bagisDropped;
    private bool isBoiling;
    private bool hasBoiled;
    private bool isStoving;
    private Vector3 bagStartPos;
    private Material beerMaterial = null!;
    private GameController gc = null!;

    /// <summary>Whether the step machine runs (read by tests and the autoplay player).</summary>
    public bool IsStoving => isStoving;

    /// <summary>The boil has been started in this scene.</summary>
    public bool HasBoiled => hasBoiled;

    /// <summary>The sack has been released over the pot.</summary>
    public bool BagIsDropped => bagisDropped;

    /// <summary>The material instance the boil recolours.</summary>
    public Material BeerMaterial => beerMaterial;

    protected override void OnFirstFrame()
    {
        hasBoiled = false;
        didProgress = false;
        didCook = false;
        didRemoveSack = false;
        didStir = false;

        hoseActivePosition = hose.Transform.Position;
        hoseDisabledPosition = hoseActivePosition - new Vector3(0f, 0f, HoseParkDistance);
        // The hose object's rotation seeds the aim, although the aim is written to the rotate dummy.
        hoseStartLocalRotation = hose.Transform.LocalEulerDegrees;
        waterFX.EmissionEnabled = false;

        gc = GameController.Instance!;
        beerMaterial = beerPlane.Find<Renderer>()!.Material!;
        bagStartPos = maltBag.Transform.Position;

        // With two bowls listed this pour ends long before the player reaches the stove, so a normal
        // run meets the stove at addSack; with fewer it stays at the scene's starting step.
        AddHobs();
    }

    protected override void OnFrame()
    {
        if (!isStoving) return;

        switch (currentStep)
        {
            case Step.fillWater:
                MoveTowards(hose.Transform, hoseActivePosition, HoseFactor);
                ControlHose();
                break;

            case Step.addSack:
                MoveTowards(hose.Transform, hoseDisabledPosition, HoseFactor);
                waterFX.EmissionEnabled = false;
                DropMaltSack();
                break;

            case Step.boil:
                UpdateBoil();
                break;

            case Step.addHops:
                AddHobs();
                break;

            case Step.turnOff:
                TurnOffStove();
                break;

            case Step.removeSack:
                if (!didRemoveSack)
                {
                    didRemoveSack = true;
                    StartRoutine(RemoveMaltBag(1f));
                    if (didCook)
                    {
                        gc.ingameUI!.SetActiveCookSlider(false);
                        didCook = false;
                    }
                }
                break;

            case Step.addYeast:
                AddYeast();
                break;

            case Step.stir:
                if (!didStir)
                {
                    didStir = true;
                    Stir();
                    // The call runs on the shared routine host, which outlives this scene after a retry.
                    RoutineHelper.DelayedCall(StirToTurnOffSeconds, () => { if (this.IsLive()) TurnOffStove(); });
                }
                break;

            case Step.complete:
                break;
        }
    }

    private void UpdateBoil()
    {
        float s = gc.ingameUI!.sliderValue;
        if (s > BoilBandLow && s < BoilBandHigh) isBoiling = true;
        else if (!isBoiling) return;

        if (hasBoiled) return;
        Runtime.Log.Error("true");
        StartRoutine(WaitForBoiling(BoilSeconds));
        hasBoiled = true;
    }

    // ---- operations for the other behaviours ----------------------------------------------------

    /// <summary>Switches the step machine on; the malt station calls it a second after the sack closes.</summary>
    public void StartStoveStation() => isStoving = true;

    /// <summary>Pauses the step machine where it stands; running routines go on.</summary>
    public void EndStoveStation() => isStoving = false;

    /// <summary>A hops pour has ended: every bowl glides back to its parked place and the sack goes in.</summary>
    public void RemoveHobs()
    {
        foreach (var bowl in hobsList) bowl.IsActive(false);
        currentStep = Step.addSack;
    }

    /// <summary>A yeast pour has ended: every packet parks, the stirring tool comes in.</summary>
    public void RemoveYeast()
    {
        foreach (var packet in yeastList) packet.IsActive(false);
        stirTool.Play("MoveIn");
        currentStep = Step.stir;
    }

    // ---- steps ----------------------------------------------------------------------------------

    private void AddHobs()
    {
        if (hobsList.Count < 2)
        {
            Runtime.Log.Error($"AddHobs: index out of range: the pour takes hobsList[1] but the list holds {hobsList.Count} bowl(s)");
            return;
        }
        hobsList[1].Pour(hobsPourTransform);
    }

    private void AddYeast()
    {
        var pointer = Runtime.Pointer;
        if (!pointer.Pressed) return;
        YeastAt(pointer.Position)?.Pour(yeastPourTransform, true);
    }

    // The picking rules, shared by the press and the cursor.

    private YeastPacket? YeastAt(Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        if (cam is null) return null;
        var ray = cam.ScreenPointToRay(screenPoint);
        if (!Physics.RayCast(ray, out var hit, PickDistance, yeastClickMask)) return null;
        return hit.Collider.Object.Find<YeastPacket>();
    }

    private SceneObject? KnobAt(Vector2 screenPoint)
    {
        var cam = Runtime.MainCamera;
        if (cam is null) return null;
        if (!Physics.RayCast(cam.ScreenPointToRay(screenPoint), out var hit, PickDistance, LayerMask.All)) return null;
        return hit.Transform.Object.CompareTag(KnobTag) ? hit.Transform.Object : null;
    }

    /// <summary>
    /// The hose gun while the pot fills (a press anywhere sprays; the gun is what the player takes), the
    /// knob while the heat is wanted, a yeast packet where a tap would pour it. The cook slider is the HUD's.
    /// </summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (!isStoving) return false;
        return currentStep switch
        {
            Step.fillWater => PointerTargets.ToolAt(Runtime, screenPoint, gripMask, waterFX?.Transform),
            Step.boil => !hasBoiled && KnobAt(screenPoint) is not null,
            Step.addYeast => YeastAt(screenPoint) is not null,
            _ => false,
        };
    }

    private void ControlHose()
    {
        var v = InputManager.Instance!.GetDeltaViewPortInput(true) * sensitivity;

        // The rig follows the dummies before this frame's turn, so it trails them by one frame.
        hoseTarget.Position = hoseTargetDummy.Position;
        hoseAimTarget.Position = hoseAimTargetDummy.Position;

        hoseStartLocalRotation = AimRule.Spray(hoseStartLocalRotation, v, Time.FrameTime, Runtime.Pointer.Held, hoseRotateDummy, waterFX);
    }

    private void DropMaltSack()
    {
        // Every call, so that a deactivation by another behaviour lasts one frame at most.
        maltBag.Active = true;

        if (Vector3.Distance(maltBag.Transform.Position, bagDropPosition.Position) < SackReleaseDistance)
        {
            bagisDropped = true;
            maltBag.Find<RigidBody>()!.IsKinematic = false;
            if (!didCook)
            {
                gc.ingameUI!.SetActiveCookSlider(true);
                didCook = true;
            }
            currentStep = Step.boil;
            var splash = maltBagSplash.Object;
            splash.Clone(splash.Transform.LocalPosition, splash.Transform.LocalRotation, maltBag.Transform, worldSpace: false);
        }
        else if (!bagisDropped)
        {
            MoveTowards(maltBag.Transform, bagDropPosition.Position, SackFactor);
        }
    }

    private void Stir() => stirTool.Play("StirFast");

    private void TurnOffStove()
    {
        currentStep = Step.complete;
        gc.currentStation = GameController.Station.bottleing;
        if (!didProgress)
        {
            gc.progressHandler!.ProgressToNextStep();
            isStoving = false;
            didProgress = true;
        }
    }

    // The scene may bind the following by name; the stove's own flow does not need them.

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private void StirComplete() => currentStep = Step.turnOff;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private void RemoveSack() => StartRoutine(RemoveMaltBag(1f));

    /// <summary>A tap on the knob starts the boil without the slider.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private void BoilWater()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Pressed && KnobAt(pointer.Position) is { } knob)
        {
            knob.Find<AnimationController>()?.Play("TurnKnob", 0, 0f);
            isBoiling = true;
        }
        if (isBoiling) StartRoutine(WaitForBoiling(BoilSeconds));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "no code calls it: the scene may bind it by name")]
    private void DelayedCompleteStation()
    {
        gc.currentStation = GameController.Station.bottleing;
        if (!didProgress)
        {
            gc.progressHandler!.ProgressToNextStep();
            didProgress = true;
        }
    }

    // ---- routines -------------------------------------------------------------------------------

    private IEnumerator WaitForBoiling(float waitTime)
    {
        isBoiling = false;
        float t = waitTime;
        var c0 = beerMaterial.GetColor(BeerColorProperty);
        while (t > 0f)
        {
            float p = 1f - t / waitTime;
            beerMaterial.SetColor(BeerColorProperty, Color.Lerp(c0, beerColor, p));
            // The bubbling comes up quickly and then holds for the rest of the boil.
            beerMaterial.SetFloat(HeightProperty, MathUtil.Lerp(0f, BoilHeight, p * 3.5f));
            t -= Time.FrameTime;
            yield return null;
        }
        gc.ingameUI!.SetActiveWellDone(true);
        currentStep = Step.removeSack;
    }

    private IEnumerator RemoveMaltBag(float removeTime)
    {
        maltBag.Find<RigidBody>()!.IsKinematic = true;

        // The sack may have sunk or rolled away in the pot: bring it back over the pot first.
        while (Vector3.Distance(maltBag.Transform.Position, bagDropPosition.Position) > SackPullBackDistance)
        {
            MoveTowards(maltBag.Transform, bagDropPosition.Position, SackFactor);
            yield return null;
        }

        float t = removeTime;
        while (t > 0f)
        {
            maltBag.Transform.Position = MathUtil.Lerp(bagDropPosition.Position, bagStartPos, 1f - t / removeTime);
            t -= Time.FrameTime;
            yield return null;
        }

        stoveKnobAnim.Play("TurnKnobBack", 0, 0f);
        stirTool.Play("MoveIn");
        currentStep = Step.stir;
    }

    /// <summary>An exponential approach: the factor times the frame time, clamped, of the remaining way.</summary>
    private void MoveTowards(Transform x, Vector3 p, float k) =>
        x.Position = MathUtil.Lerp(x.Position, p, k * Time.FrameTime);
}
