using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Sanitation;

/// <summary>
/// The first station: the player soaps every piece of equipment with the spray bottle, then rinses it
/// with the hose. Dragging aims, holding sprays. The pieces (<see cref="SanitizedObject"/>) decide when
/// they are soaped and clean; this behaviour polls them, moves the bottle and the hose in and out, and
/// hands over to the malt station two seconds after the sparkle.
/// A press also takes the stream to where it lands on screen: first-time players pressed on a piece and
/// expected the spray there, then fought a mark that stayed where the last drag had left it. The turn
/// glides there in <see cref="PressGlideSeconds"/>, and from then on a drag carries the mark with the
/// pointer as before.
/// </summary>
public sealed class SanitizationStation : Behaviour, IPointerTarget
{
    public enum Step
    {
        soaping = 0,
        rinsing = 1,
        complete = 2,
    }

    // How far back the idle tool parks, along world −z (out of the camera's view).
    private const float SoapParkDistance = 5f;
    private const float HoseParkDistance = 9f;
    private const float ToolMoveFactor = 2f;

    public float sensitivity;
    public SceneObject soap = null!;
    public ParticleEmitter soapFX = null!;
    public SceneObject hose = null!;
    public Transform hoseTarget = null!;
    public Transform hoseTargetDummy = null!;
    public Transform hoseRotateDummy = null!;
    public Transform hoseAimTarget = null!;
    public Transform hoseAimTargetDummy = null!;
    public ParticleEmitter waterFX = null!;
    public ParticleEmitter SparkleFX = null!;
    public SanitizedObject[] equipmentToSanitize = Array.Empty<SanitizedObject>();
    public Step currentStep;

    /// <summary>
    /// How far the soap and the hose may turn from where they start, in degrees of x and y angle (zero:
    /// no limit). Keeps a wide or long drag from tipping the tool over, away from the equipment.
    /// </summary>
    public Vector2 aimLimit;

    /// <summary>Layers of the tools' grip volumes: where the cursor shows that the bottle or the hose can be taken.</summary>
    public LayerMask gripMask;

    /// <summary>
    /// How the bottle's and the hose's turns read on screen: through them a press takes the stream to
    /// the pointer. Without them (a bare station) only dragging aims.
    /// </summary>
    public ScreenAim? soapAim, hoseAim;

    /// <summary>Seconds a press takes to bring the stream under the pointer: quick, yet seen to travel.</summary>
    public const float PressGlideSeconds = 0.12f;

    private Vector2 glideTurn;
    private float glideLeft;

    private GameController? gc;
    private Vector3 soapActivePosition;
    private Vector3 soapDisabledPosition;
    private Vector3 soapStartLocalRotation;
    private Vector3 hoseActivePosition;
    private Vector3 hoseDisabledPosition;
    private Vector3 hoseStartLocalRotation;
    private Vector3 soapAimOrigin, hoseAimOrigin;

    protected override void OnFirstFrame()
    {
        gc = GameController.Instance;
        soapActivePosition = soap.Transform.Position;
        soapDisabledPosition = soapActivePosition - SoapParkDistance * new Vector3(0, 0, 1);
        soapStartLocalRotation = soap.Transform.LocalEulerDegrees;
        hoseActivePosition = hose.Transform.Position;
        hoseDisabledPosition = hoseActivePosition - HoseParkDistance * new Vector3(0, 0, 1);
        // The hose object's rotation, not the pivot's: the first aimed frame snaps the pivot to it.
        hoseStartLocalRotation = hose.Transform.LocalEulerDegrees;
        soapAimOrigin = soapStartLocalRotation;
        hoseAimOrigin = hoseStartLocalRotation;
        waterFX.EmissionEnabled = false;
        // The kitchen keeps the bottle's look and its spray following this object (see the scene).
        soap.Active = false;
    }

    protected override void OnFrame()
    {
        if (gc is null || gc.currentStation != GameController.Station.sanitation) return;

        switch (currentStep)
        {
            case Step.soaping:
                MoveTowards(soap.Transform, soapActivePosition);
                MoveTowards(hose.Transform, hoseDisabledPosition);
                ControlSoap();
                if (CheckIfSanitized())
                {
                    currentStep = Step.rinsing;
                    glideLeft = 0f; // the bottle's glide is no turn of the hose's
                    soapFX.EmissionEnabled = false;
                }
                break;

            case Step.rinsing:
                MoveTowards(soap.Transform, soapDisabledPosition);
                MoveTowards(hose.Transform, hoseActivePosition);
                ControlHose();
                if (CheckIfClean())
                {
                    currentStep = Step.complete;
                    waterFX.EmissionEnabled = false;
                    StartRoutine(StationCompleteAnimation());
                    SparkleFX.Play();
                }
                break;

            case Step.complete:
                break;
        }
    }

    /// <summary>
    /// A press anywhere sprays, so the station picks nothing; the cursor offers the step's tool, the one
    /// that carries the spray this step switches on (the bottle while soaping, the hose while rinsing).
    /// </summary>
    public bool WantsPointerAt(Vector2 screenPoint)
    {
        if (gc is null || gc.currentStation != GameController.Station.sanitation) return false;
        return currentStep switch
        {
            Step.soaping => PointerTargets.ToolAt(Runtime, screenPoint, gripMask, soapFX?.Transform),
            Step.rinsing => PointerTargets.ToolAt(Runtime, screenPoint, gripMask, waterFX?.Transform),
            _ => false,
        };
    }

    private void MoveTowards(Transform t, Vector3 target) =>
        t.Position = MathUtil.Lerp(t.Position, target, ToolMoveFactor * Time.FrameTime);

    private Vector2 AimInput()
    {
        var input = InputManager.Instance;
        var delta = input is null ? Vector2.Zero : input.GetDeltaViewPortInput(true);
        return delta * sensitivity;
    }

    /// <summary>
    /// This frame's share of the turn a press asked for: a new press (not on a button) sets the turn that
    /// takes the aim under the pointer, spread evenly over the glide in game time, so it ends in the
    /// same place at any frame rate and stands still while paused. Letting go drops what is left.
    /// </summary>
    private Vector3 PressTurn(ScreenAim? aim)
    {
        var pointer = Runtime.Pointer;
        if (!pointer.Held) { glideLeft = 0f; return Vector3.Zero; }
        if (pointer.Pressed && aim is not null && Runtime.MainCamera is { } cam && Runtime.Ui.TopmostAt<Button>(pointer.Position) is null)
        {
            var to = aim.PressTarget(cam, pointer.Position, equipmentToSanitize);
            glideTurn = aim.TurnTowards(cam, new Vector2(Runtime.Screen.Width, Runtime.Screen.Height), to);
            glideLeft = PressGlideSeconds;
        }
        float dt = Time.FrameTime;
        if (glideLeft <= 0f || dt <= 0f) return Vector3.Zero;
        var share = glideTurn * MathF.Min(1f, dt / glideLeft);
        glideTurn -= share;
        glideLeft -= dt;
        return new Vector3(share.X, share.Y, 0f);
    }

    private void ControlSoap()
    {
        var v = AimInput();
        soapStartLocalRotation = AimRule.Spray(soapStartLocalRotation + PressTurn(soapAim), v, Time.FrameTime, Runtime.Pointer.Held, soap.Transform, soapFX, soapAimOrigin, aimLimit);
    }

    private void ControlHose()
    {
        var v = AimInput();
        // Before this frame's turn, so the targets trail the dummies by one frame.
        hoseTarget.Position = hoseTargetDummy.Position;
        hoseAimTarget.Position = hoseAimTargetDummy.Position;
        hoseStartLocalRotation = AimRule.Spray(hoseStartLocalRotation + PressTurn(hoseAim), v, Time.FrameTime, Runtime.Pointer.Held, hoseRotateDummy, waterFX, hoseAimOrigin, aimLimit);
    }

    private bool CheckIfSanitized()
    {
        foreach (var piece in equipmentToSanitize)
            if (!piece.isSoaped) return false;
        return true;
    }

    private bool CheckIfClean()
    {
        foreach (var piece in equipmentToSanitize)
            if (!piece.isClean) return false;
        return true;
    }

    private IEnumerator StationCompleteAnimation()
    {
        yield return Wait.Seconds(2f);
        var controller = GameController.Instance;
        if (controller is null) yield break;
        controller.currentStation = GameController.Station.prepMalt;
        controller.progressHandler?.ProgressToNextStep();
    }
}
