using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// The last stage: dragging lifts and tilts the bottle over the glass; past 50 degrees beer pours,
/// and every rise of the glass's fill builds the foam head. Once the glass passes 1.1 the bar
/// advances, "perfect" shows, the bottle swings back upright, flashes and throws stars, and two
/// seconds later the game ends.
/// </summary>
public sealed class PouringBeerStation : Behaviour, IPointerTarget
{
    /// <summary>Pivot units per viewport unit of drag (sideways; upwards it is 1.75 times this).</summary>
    public const float DragFactor = 8f;
    public const float UpFactor = 1.75f;
    /// <summary>Tilt below which nothing pours.</summary>
    public const float PourStartDegrees = 50f;
    public const float FoamGain = 3f;
    public const float FoamMax = 2f;
    /// <summary>The head settles to this height, losing <see cref="FoamSettlePerSecond"/>.</summary>
    public const float FoamSettled = 0.6f;
    public const float FoamSettlePerSecond = 0.25f;
    /// <summary>The head above which a full glass overflows.</summary>
    public const float FoamOverflow = 0.7f;
    public const float FullAt = 1.1f;
    public const float EndGameDelay = 2f;
    public const float ReturnSeconds = 1f;
    public const float FlashSeconds = 0.35f;

    public const string LevelProperty = "_Level";
    public const string RimProperty = "_Rim";

    public Transform beerPivot = null!;
    public Transform beer = null!;
    public Vector2 upDownMax;
    public Vector2 leftRightMax;
    public float rotationMax;
    public Renderer beerMr = null!;
    public ParticleEmitter beerPouring = null!;
    public ParticleEmitter foamPS = null!;
    private bool didProgress;
    private Vector3 startPos;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0052", Justification = "recorded on the first frame as the station's start pose; nothing reads it back")]
    private Quaternion startRotation;
    public Transform? glass;
    public Transform endPosition = null!;
    public float fillAmount;
    private ParticleEmitter e = null!;
    public float pourRate;
    /// <summary>Layers of the bottle's grip volume, for the hand cursor.</summary>
    public LayerMask gripMask;
    private float currentRot;
    private GameController? gc;
    private float foamAmount;
    private float lastFrameFillamount;
    private bool didLerpBack;

    /// <summary>The foam head as the glass shows it (tests).</summary>
    public float FoamAmount => foamAmount;

    /// <summary>The bottle's current tilt in degrees (tests).</summary>
    public float CurrentRotation => currentRot;

    protected override void OnFirstFrame()
    {
        startPos = endPosition.LocalPosition;
        startRotation = beer.LocalRotation;
        gc = GameController.Instance!;
        e = beerPouring;
        didProgress = false;
        didLerpBack = false;
    }

    /// <summary>The hand cursor: over the bottle while a drag anywhere lifts and tilts it; nothing once the glass is full.</summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (didProgress || !gc.IsLive() || gc.currentStation != GameController.Station.pourDrink) return false;
        return PointerTargets.ToolAt(Runtime, screenPoint, gripMask, beer);
    }

    protected override void OnFrame()
    {
        var d = (InputManager.Instance?.GetDeltaViewPortInput() ?? Vector2.Zero) * DragFactor;
        if (gc is null || gc.currentStation != GameController.Station.pourDrink) return;

        float f = fillAmount;
        float f0 = lastFrameFillamount;

        if (didProgress)
        {
            if (!didLerpBack)
            {
                LerpBeerToStart();
                didLerpBack = true;
            }
            pourRate = 0f;
        }
        else
        {
            var p = beerPivot.LocalPosition;
            float x = Math.Clamp(p.X + d.X, leftRightMax.X, leftRightMax.Y);
            float y = Math.Clamp(p.Y + UpFactor * d.Y, upDownMax.X, upDownMax.Y);
            beerPivot.LocalPosition = new Vector3(x, y, 0f);

            float span = upDownMax.Y - upDownMax.X;
            float fraction = span != 0f ? MathUtil.Clamp01((y - upDownMax.X) / span) : 0f;
            currentRot = MathUtil.Lerp(0f, rotationMax, fraction);
            beer.LocalRotation = MathUtil.FromEuler(0f, 0f, currentRot);

            pourRate = MathUtil.Clamp01((currentRot - PourStartDegrees) / (rotationMax - PourStartDegrees));
        }

        e.StartSizeMultiplier = pourRate;

        foamAmount = Math.Clamp(foamAmount + FoamGain * (f - f0), 0f, FoamMax);
        var mat = beerMr.Material!;
        mat.SetFloat(LevelProperty, fillAmount);
        mat.SetFloat(RimProperty, foamAmount);
        if (foamAmount > FoamSettled) foamAmount -= FoamSettlePerSecond * Time.FrameTime;

        lastFrameFillamount = fillAmount;

        if (fillAmount >= 1f && foamAmount > FoamOverflow)
        {
            foamPS.EmissionEnabled = true;
            foamPS.Play();
        }
        else
        {
            foamPS.EmissionEnabled = false;
        }

        if (fillAmount > FullAt && !didProgress)
        {
            gc.progressHandler!.ProgressToNextStep();
            gc.ingameUI!.SetActivePerfect(true);
            didProgress = true;
            RoutineHelper.DelayedCall(EndGameDelay, () => GameController.Instance?.EndGame());
        }
    }

    private void LerpBeerToStart()
    {
        var fromPos = beerPivot.LocalPosition;
        var fromRot = beer.LocalRotation;
        var upright = MathUtil.FromEuler(-180f, -180f, -180f);
        RoutineHelper.Lerp(ReturnSeconds, p =>
        {
            if (!this.IsLive()) return;
            beerPivot.LocalPosition = Vector3.Lerp(fromPos, startPos, p);
            beer.LocalRotation = MathUtil.Nlerp(fromRot, upright, p);
        }, () =>
        {
            if (!this.IsLive()) return;
            var at = foamPS.Transform.Position;
            var flasher = gc?.Object.Find<Flasher>();
            flasher?.Flash(beer.Object.Find<Renderer>(), FlashSeconds);
            var stars = gc?.starParticles;
            if (stars.IsLive()) stars.Object.Clone(new Vector3(at.X, at.Y - 0.2f, at.Z - 2f), Quaternion.Identity);
        });
    }
}
