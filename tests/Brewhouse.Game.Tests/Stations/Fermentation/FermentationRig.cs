/*
 * Builds a scene in code so that the container and fermentation stations can be tested without the
 * whole kitchen. The constructor passes Build to GameScene, which makes the objects and fills the
 * stations' fields by hand, and then runs one frame. Tests act through Host, TapDoor and
 * PressDoor, which turn a door's world position into a screen point with the main camera, and read
 * the outcome from the public fields, Level and ProgressCount. Whoever creates a rig must dispose
 * it, which disposes the scene.
 */
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Fermentation;

/// <summary>
/// A small scene for the brewing container and fermentation stations: a controller with an instant
/// progress bar, a camera looking along +z, the container station's pot, funnel, streams, airlock and
/// beer, and a cupboard with two doors on their own layer. Places are the rig's own, easy to assert on.
/// </summary>
internal sealed class FermentationRig : IDisposable
{
    /// <summary>
    /// Doors and grips have separate layers so that each station's mask picks out its own
    /// colliders: cupboardDoorMask takes layer 7 and gripMask layer 8.
    /// </summary>
    public const int DoorLayer = 7;
    public const int GripLayer = 8;
    /// <summary>
    /// Reaches the container station by way of the InsidePot given to it as insidePosSource.
    /// </summary>
    public const float WaterGoal = 0.25f;
    public static readonly Vector3 PotPlace = new(1f, 1f, 0f);
    public static readonly Vector3 HoldPlace = new(0.5f, 1.6f, 0f);
    public static readonly Vector3 PourPlace = new(0f, 1.7f, 0f);
    /// <summary>
    /// Ten degrees past a right angle, so the tipped pot's up axis points slightly below level.
    /// </summary>
    public static readonly Quaternion PourTilt = MathUtil.FromEuler(0f, 0f, -100f);
    /// <summary>
    /// Shares x and z with PourPlace and lies 0.4 below it, so the pot pours from straight above
    /// the funnel.
    /// </summary>
    public static readonly Vector3 FunnelPlace = new(0f, 1.3f, 0f);
    public static readonly Vector3 DoorPlace = new(-1f, 1f, 0f);
    public static readonly Vector3 BucketPlace = new(0f, 0.9f, 0f);

    public readonly GameScene Scene = new();
    /// <summary>
    /// This field and those below are assigned in Build, which the constructor reaches only through
    /// a lambda; null! stands in until then.
    /// </summary>
    public GameController Controller = null!;
    public ProgressHandler Progress = null!;
    public BrewingContainerStation Container = null!;
    public FermantationStation Fermentation = null!;
    public SceneObject OtherPot = null!, MyPot = null!, Airlock = null!;
    public AnimationController AirlockAnim = null!, ContainerAnim = null!, LeftDoor = null!, RightDoor = null!;
    public Transform Funnel = null!, Liquid = null!, Hold = null!, Pour = null!;
    public ParticleEmitter PourPs = null!, PourPs2 = null!;
    public MeshRenderer Beer = null!;

    public FermentationRig(GameController.Station start)
    {
        Scene.Build(() => Build(start));
        // Tests receive the rig with this frame already played, so their own steps start from the
        // second one.
        Scene.Host.Step(); // first frame
    }

    public HeadlessHost Host => Scene.Host;
    /// <summary>
    /// Reads the level from the beer's material, where the shader would take it from, so it needs
    /// the material Build assigns.
    /// </summary>
    public float Level => Beer.Material!.GetFloat(BrewingContainerStation.LevelProperty);
    /// <summary>Steps the bar has taken (its count starts at 1, the first icon lit from the start).</summary>
    public int ProgressCount => Progress.ProgressCount - 1;

    /// <summary>A press and release somewhere on the screen that is not a door.</summary>
    public void TapAnywhere() => Host.Tap(200f, 600f);

    public void TapDoor(AnimationController door)
    {
        var s = Scene.Runtime.MainCamera!.WorldToScreen(door.Object.Transform.Position);
        Host.Tap(s.X, s.Y);
    }

    /// <summary>
    /// Presses without releasing and leaves the stepping to the caller, so a test can look at
    /// single frames. A test that presses twice calls Host.Release in between.
    /// </summary>
    public void PressDoor(AnimationController door)
    {
        var s = Scene.Runtime.MainCamera!.WorldToScreen(door.Object.Transform.Position);
        Host.Press(s.X, s.Y);
    }

    /// <summary>
    /// Each station is added after the objects it refers to, and its fields are filled straight
    /// after Add. No frame is stepped in here, so the constructor's first Step meets a fully wired
    /// scene.
    /// </summary>
    private void Build(GameController.Station start)
    {
        Controller = new SceneObject("GameController").Add<GameController>();
        Controller.currentStation = start;
        Progress = new SceneObject("Progress").Add<ProgressHandler>();
        Progress.progressTime = 0f;
        Controller.progressHandler = Progress;

        var cam = new SceneObject("Camera");
        cam.Add<Camera>();
        // Four units in front of the z = 0 plane on which the doors stand, so that the two doors
        // project to different screen points.
        cam.Transform.Position = new Vector3(0f, 1.3f, -4f);
        cam.Transform.Rotation = KitchenKit.LookRotation(Vector3.UnitZ);

        var inside = new SceneObject("PotInside").Add<InsidePot>();
        inside.waterLevelGoal = WaterGoal;
        inside.Enabled = false; // only its goal is read

        OtherPot = new SceneObject("OtherPot");
        OtherPot.Transform.Position = PotPlace;
        MyPot = new SceneObject("MyPot");
        // Both pots share PotPlace, so exchanging one for the other moves nothing.
        MyPot.Transform.Position = PotPlace;
        Liquid = GameScene.Child(MyPot, "Liquid").Transform;

        Hold = new SceneObject("Hold").Transform;
        Hold.Position = HoldPlace;
        Pour = new SceneObject("Pour").Transform;
        Pour.Position = PourPlace;
        Pour.Rotation = PourTilt;

        Funnel = new SceneObject("Funnel").Transform;
        Funnel.Position = FunnelPlace;
        PourPs = new SceneObject("PourPs").Add<ParticleEmitter>();
        PourPs2 = new SceneObject("PourPs2").Add<ParticleEmitter>();
        // The second stream starts with emission off, while the first keeps the component's
        // default.
        PourPs2.EmissionEnabled = false;

        Airlock = new SceneObject("Airlock");
        AirlockAnim = Airlock.Add<AnimationController>();
        AirlockAnim.AddState("Off", new AnimationClip("Off", 0f));
        // Registered under the station's own constant, so a state renamed there is followed here.
        AirlockAnim.AddState(BrewingContainerStation.AirLockState, new AnimationClip("AddAirLock", 0.5f));

        Grip(MyPot);
        Beer = new SceneObject("Beer").Add<MeshRenderer>();
        Beer.Transform.Position = BucketPlace;
        Grip(Beer.Object);
        // Level reads this material without a null check, so the beer must have one before a test
        // asks.
        Beer.Material = new Material(new Shader("FermentationRigBeer", "", ""), "Beer");

        Container = new SceneObject("BrewingContainerStation").Add<BrewingContainerStation>();
        Container.insidePosSource = inside;
        Container.otherPot = OtherPot;
        Container.myPot = MyPot;
        Container.funnel = Funnel;
        Container.liquidLevel = Liquid;
        Container.pourHoldPosition = Hold;
        Container.pourPosition = Pour;
        Container.pourPs = PourPs;
        Container.pourPs2 = PourPs2;
        Container.brewingContainerAirlock = Airlock;
        Container.beerMR = Beer;
        Container.gripMask = LayerMask.Of(GripLayer);

        ContainerAnim = new SceneObject("FermentationContainer").Add<AnimationController>();
        // The resting state is added first: the tests find it current without anything having
        // played it.
        ContainerAnim.AddState("Waiting", new AnimationClip("Waiting", 0f));
        ContainerAnim.AddState(FermantationStation.StoreState, new AnimationClip("Store", 1.5f));
        LeftDoor = Door("LeftDoor", DoorPlace);
        // The doors' centres are 0.6 apart and each collider is 0.5 wide, which leaves a gap of
        // 0.1, so a tap at one door's position cannot land on the other.
        RightDoor = Door("RightDoor", DoorPlace + new Vector3(-0.6f, 0f, 0f));

        Fermentation = new SceneObject("FermantationStation").Add<FermantationStation>();
        Fermentation.containerAnim = ContainerAnim;
        Fermentation.cupboardDoorMask = LayerMask.Of(DoorLayer);
    }

    /// <summary>Where a world point shows on screen.</summary>
    public System.Numerics.Vector2 ScreenOf(Vector3 world)
    {
        var s = Scene.Runtime.MainCamera!.WorldToScreen(world);
        return new System.Numerics.Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Makes an object findable through gripMask: a 0.4 cube on GripLayer, set as a trigger so that
    /// it blocks nothing.
    /// </summary>
    private static void Grip(SceneObject o)
    {
        o.Layer = GripLayer;
        var box = o.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
    }

    /// <summary>
    /// Returns the door's animator rather than its object, since tests mostly ask for its state;
    /// TapDoor and PressDoor get back to the place through anim.Object.
    /// </summary>
    private static AnimationController Door(string name, Vector3 at)
    {
        var door = new SceneObject(name) { Layer = DoorLayer };
        door.Transform.Position = at;
        door.Add<BoxCollider>().Size = new Vector3(0.5f, 0.8f, 0.05f);
        var anim = door.Add<AnimationController>();
        anim.AddState("Closed", new AnimationClip("Closed", 0f));
        anim.AddState(FermantationStation.DoorOpenState, new AnimationClip("Open", 0.6f));
        return anim;
    }

    public void Dispose() => Scene.Dispose();
}
