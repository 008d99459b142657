/*
 * Builds a stove scene in code and runs it on a headless host, so tests can step frames and look
 * at each part directly. The constructor registers Build as scene 0 and loads it, and Build fills
 * the public fields that tests then use. Options are read only during that build, so a test must
 * choose them up front. The rig also counts progress steps from a static event, which is why every
 * test should dispose it.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Stove;

/// <summary>
/// A small stove scene: controller, HUD, progress bar, input, a camera, the stove with its pot,
/// hose rig, sack, bowls and packets. Values are the rig's own, chosen to be easy to assert on.
/// </summary>
internal sealed class StoveRig : IDisposable
{
    /// <summary>
    /// Straight above DropPoint by 0.6, so by default the sack moves only vertically between the
    /// two.
    /// </summary>
    public static readonly Vector3 SackStart = new(6f, 2.2f, 0f);
    public static readonly Vector3 DropPoint = new(6f, 1.6f, 0f);
    public static readonly Vector3 HosePlace = new(7f, 1.5f, 0f);
    public static readonly Vector3 PourPoint = new(6f, 1.9f, 0.1f);
    public static readonly Color WaterColor = new(0.6f, 0.8f, 1f, 1f);
    public static readonly Color Beer = new(0.8f, 0.5f, 0.1f, 1f);
    public const float SurfaceStartY = 1.1f;
    public const int YeastLayer = 6;

    /// <summary>
    /// The defaults suit a full run: two bowls, because the stove pours the second one, and a pot
    /// that takes about thirty hits of 0.01 to reach 0.3.
    /// </summary>
    public sealed record Options
    {
        public int Bowls { get; init; } = 2;
        public int Packets { get; init; } = 1;
        public StoveStation.Step StartStep { get; init; } = StoveStation.Step.fillWater;
        public float WaterAmount { get; init; }
        public float WaterGoal { get; init; } = 0.3f;
        public float WaterPerParticle { get; init; } = 0.01f;
    }

    public readonly HeadlessHost Host;
    public GameController Controller = null!;
    public IngameUI Hud = null!;
    public StoveStation Stove = null!;
    public InsidePot Pot = null!;
    public SceneObject Sack = null!;
    public RigidBody SackBody = null!;
    public SceneObject Surface = null!;
    public SceneObject Water = null!;
    public Transform PourTransform = null!;
    public readonly List<HobsBowl> Bowls = new();
    public readonly List<YeastPacket> Packets = new();
    public int ProgressSteps;

    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate; a second lambda with the
    /// same body would not match.
    /// </summary>
    private readonly Action _onProgress;

    public StoveRig(Options? options = null)
    {
        var o = options ?? new Options();
        Host = new HeadlessHost();
        _onProgress = () => ProgressSteps++;
        // Subscribed before the scene loads, so a step raised while loading is counted too.
        GameEvents.ProgressStepped += _onProgress;
        Host.Runtime.Scenes.Register(0, "StoveRig", _ => Build(o));
        Host.LoadScene(0);
    }

    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Looked up on each access, so a test sees the material the renderer holds at that moment. It
    /// throws if the surface has no renderer.
    /// </summary>
    public Material SurfaceMaterial => Surface.Find<Renderer>()!.Material!;
    /// <summary>
    /// Counts error lines whose whole text matches, not those that merely contain it.
    /// </summary>
    public int ErrorLines(string text) => Host.LogLines.Count(l => l.Level == LogLevel.Error && l.Text == text);

    private void Build(Options o)
    {
        var shader = new Shader("StoveRigLiquid", "", "");

        var controllerObj = new SceneObject("GameController");
        Controller = controllerObj.Add<GameController>();
        // This only names the station. The stove stays off until a test calls StartStoveStation,
        // and several tests rely on that.
        Controller.currentStation = GameController.Station.stove;
        Controller.progressHandler = new SceneObject("Progress").Add<ProgressHandler>();
        Hud = new SceneObject("Hud").Add<IngameUI>();
        Hud.Object.Add<Canvas>();
        // The cook slider the HUD shows and hides (the built-in player reads it off the screen).
        Hud.cookSlider = GameScene.NewSlider(Hud.Object, "CookSlider", FillDirection.BottomToTop);
        Controller.ingameUI = Hud;
        new SceneObject("Input").Add<InputManager>();
        var camObj = new SceneObject("Camera");
        camObj.Add<Camera>();
        // Tests press packets at the screen point this camera projects them to, so moving or
        // turning it can put those presses off the screen.
        camObj.Transform.Position = new Vector3(6f, 2.2f, -3f);
        camObj.Transform.Rotation = MathUtil.FromEuler(-15f, 180f, 0f);

        var stoveObj = new SceneObject("Stove");
        Stove = stoveObj.Add<StoveStation>();
        Controller.stoveStation = Stove;
        // Set before the first frame, so the stove begins in this step without passing through the
        // earlier ones.
        Stove.currentStep = o.StartStep;
        Stove.sensitivity = 1f;
        Stove.beerColor = Beer;

        var hose = new SceneObject("Hose");
        hose.Transform.Position = HosePlace;
        Stove.hose = hose;
        Stove.hoseRotateDummy = Child(hose, "HoseRotate", Vector3.Zero);
        // The two dummies are children of the hose and move with it, while hoseTarget and
        // hoseAimTarget below are roots of their own. At the start the dummies stand at (7, 1.7,
        // 0) and (6.5, 1.5, 0).
        Stove.hoseTargetDummy = Child(hose, "HoseTargetDummy", new Vector3(0f, 0.2f, 0f));
        Stove.hoseAimTargetDummy = Child(hose, "HoseAimDummy", new Vector3(-0.5f, 0f, 0f));
        Stove.hoseTarget = new SceneObject("HoseTarget").Transform;
        Stove.hoseAimTarget = new SceneObject("HoseAim").Transform;
        // The tag decides whether the pot counts a hit: tests pass this object to RunParticleHit
        // as water, and one tagged otherwise adds nothing.
        Water = new SceneObject("Water") { Tag = InsidePot.WaterTag };
        Water.Transform.SetParent(Stove.hoseRotateDummy, false);
        Stove.waterFX = Water.Add<ParticleEmitter>();

        Stove.bagDropPosition = new SceneObject("BagDrop").Transform;
        Stove.bagDropPosition.Position = DropPoint;
        Sack = new SceneObject("MaltBag");
        Sack.Transform.Position = SackStart;
        Sack.Add<SphereCollider>().Radius = 0.15f;
        SackBody = Sack.Add<RigidBody>();
        // Kinematic, so the sack hangs at its start instead of falling as soon as frames run.
        SackBody.IsKinematic = true;
        Stove.maltBag = Sack;
        var splash = SceneObject.Template("Splash");
        splash.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        Stove.maltBagSplash = splash.Add<ParticleEmitter>();

        Surface = new SceneObject("Surface");
        Surface.Transform.Position = new Vector3(6f, SurfaceStartY, 0f);
        Surface.Add<MeshRenderer>().Material = new Material(shader, "Liquid");
        Stove.beerPlane = Surface;

        // The pot's bottom: the sack comes to rest on it, the water lands on it.
        var potObj = new SceneObject("PotInside");
        potObj.Transform.Position = new Vector3(6f, 0.9f, 0f);
        potObj.Add<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        Pot = potObj.Add<InsidePot>();
        // The same object as the stove's beerPlane, so the pot's height and alpha and the stove's
        // beer colour all end up on one surface and one material.
        Pot.beerLevel = Surface;
        Pot.waterLevelAmount = o.WaterAmount;
        Pot.waterLevelGoal = o.WaterGoal;
        Pot.waterPerParticle = o.WaterPerParticle;
        Pot.waterColor = WaterColor;

        PourTransform = new SceneObject("PourPoint").Transform;
        PourTransform.Position = PourPoint;
        // A turn of 100 degrees keeps tilted and upright well apart: the dot product of the two
        // rotations is cos 50°, about 0.64, where tests ask for more than 0.999.
        PourTransform.Rotation = MathUtil.FromEuler(0f, 0f, 100f);
        Stove.hobsPourTransform = PourTransform;
        // Bowls and packets share one pour place, so the same position and rotation checks serve
        // both.
        Stove.yeastPourTransform = PourTransform;
        Stove.yeastClickMask = LayerMask.Of(YeastLayer);

        for (int i = 0; i < o.Bowls; i++)
        {
            var bowl = new SceneObject($"Bowl{i}");
            // Bowls stand at X 5, 6 and so on, packets from X 7. A third bowl would land exactly
            // on Packet0, so use more than two only without packets.
            bowl.Transform.Position = new Vector3(5f + i, 1.1f, 0.5f);
            // Added before the container component, so the piece is already there whenever the
            // component looks for its pieces.
            AddPiece(bowl);
            var b = bowl.Add<HobsBowl>();
            Bowls.Add(b);
            Stove.hobsList.Add(b);
        }
        for (int i = 0; i < o.Packets; i++)
        {
            var packet = new SceneObject($"Packet{i}");
            packet.Transform.Position = new Vector3(7f + i, 1.1f, 0.5f);
            // Must match yeastClickMask, and the packet needs the collider below, or a press
            // cannot hit it.
            packet.Layer = YeastLayer;
            packet.Add<BoxCollider>().Size = new Vector3(0.3f, 0.4f, 0.1f);
            AddPiece(packet);
            var p = packet.Add<YeastPacket>();
            p.pourPS = Child(packet, "Stream", Vector3.Zero).Object.Add<ParticleEmitter>();
            Packets.Add(p);
            Stove.yeastList.Add(p);
        }

        Stove.stoveKnobAnim = new SceneObject("Knob").Add<AnimationController>();
        // The states are bare names without clips, enough for the stove to switch between them and
        // for tests to read CurrentState.
        foreach (var state in new[] { "Off", "TurnKnob", "TurnKnobBack" }) Stove.stoveKnobAnim.AddState(state);
        Stove.stirTool = new SceneObject("StirTool").Add<AnimationController>();
        foreach (var state in new[] { "Away", "MoveIn", "StirFast" }) Stove.stirTool.AddState(state);
    }

    /// <summary>
    /// Gives the container one loose body, 0.05 above its origin, which is held until the pour
    /// releases it.
    /// </summary>
    private void AddPiece(SceneObject container)
    {
        var piece = Child(container, "Piece", new Vector3(0f, 0.05f, 0f)).Object;
        piece.Add<RigidBody>();
    }

    /// <summary>
    /// The offset is set after parenting, so it is measured from the parent and the child follows
    /// wherever the parent goes.
    /// </summary>
    private static Transform Child(SceneObject parent, string name, Vector3 local)
    {
        var c = new SceneObject(name);
        c.Transform.SetParent(parent.Transform, false);
        c.Transform.LocalPosition = local;
        return c.Transform;
    }

    /// <summary>Steps frames until the stove is in <paramref name="step"/>; fails the test if it never gets there.</summary>
    public void StepUntilStep(StoveStation.Step step, int maxFrames = 2000)
    {
        // The default budget is about 33 s of play. The message is put together after the
        // stepping, so it names the step where the stove got stuck.
        Assert.True(Host.StepUntil(() => Stove.currentStep == step, maxFrames), $"stove never reached {step}; it is at {Stove.currentStep}");
    }

    public void Dispose()
    {
        GameEvents.ProgressStepped -= _onProgress;
        // Works on a copy, because destroying a root changes the list being walked.
        foreach (var root in Runtime.Scenes.Roots.ToArray()) Runtime.DestroyNow(root);
    }
}
