using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Malt;

/// <summary>
/// A bare malt station: controller with flasher and progress bar, input, a camera looking along +z,
/// three towers side by side, the open and the closed sack, the bag, the pieces' template, and a stove
/// that only has what its first frame needs (its step machine is parked at complete, so switching it
/// on moves nothing). The pieces fall onto a floor box.
/// </summary>
internal sealed class MaltRig : IDisposable
{
    public const int TowerLayer = 11;
    public static readonly Vector3[] TowerPlaces = { new(1f, 0f, 2f), new(0f, 0f, 2f), new(-1f, 0f, 2f) };
    public static readonly Vector3 DispensingSpot = new(0.3f, 0f, 1.2f);
    public static readonly Vector3 BagPlace = new(0.3f, 0f, 0.8f);
    public static readonly Vector3 StoveBagPlace = new(-3f, 2f, 1f);
    public static readonly Vector3 SpawnCentre = new(0.3f, 1f, 0.8f);
    /// <summary>The station's own object stands off the origin, so a child's local and world positions differ.</summary>
    public static readonly Vector3 StationPlace = new(0.5f, 0.2f, -0.3f);
    /// <summary>A collider on the towers' layer that belongs to no tower.</summary>
    public static readonly Vector3 StrayPlace = new(0f, 1.2f, 2f);

    public readonly HeadlessHost Host;
    public GameController Controller = null!;
    public MaltPreperationStation Station = null!;
    public StoveStation Stove = null!;
    public readonly List<MaltTower> Towers = new();
    public SceneObject SackOpen = null!, SackClosed = null!, Bag = null!, StoveBag = null!, Pieces = null!;
    public MeshRenderer FlashingMesh = null!;
    public Camera Camera = null!;
    public int ProgressSteps;

    private readonly Action _onProgress;

    /// <summary>The rig's screen height: a drag over all of it is one viewport unit, the longest a press can pull.</summary>
    public const int ScreenHeight = 720;

    public MaltRig(int pieces = 10, GameController.Station start = GameController.Station.prepMalt, Curve? pop = null)
    {
        Host = new HeadlessHost(screenWidth: 1280, screenHeight: ScreenHeight);
        _onProgress = () => ProgressSteps++;
        GameEvents.ProgressStepped += _onProgress;
        Host.Runtime.Scenes.Register(0, "MaltRig", _ => Build(pieces, start, pop));
        Host.LoadScene(0);
        Host.Step(); // first frames: the station makes its pieces
    }

    public Runtime Runtime => Host.Runtime;
    public Pointer Pointer => Host.Pointer;

    private void Build(int pieces, GameController.Station start, Curve? pop)
    {
        var shader = new Shader("malt-rig", "", "");
        new SceneObject("Input").Add<InputManager>();
        var controllerObj = new SceneObject("Controller");
        Controller = controllerObj.Add<GameController>();
        Controller.currentStation = start;
        Controller.progressHandler = new SceneObject("Progress").Add<ProgressHandler>();
        var flasher = controllerObj.Add<Flasher>();
        flasher.flashMat = new Material(shader, "flash");

        var camObj = new SceneObject("Camera");
        Camera = camObj.Add<Camera>();
        camObj.Transform.Position = new Vector3(0f, 0.5f, -4f);
        camObj.Transform.Rotation = KitchenKit.LookRotation(new Vector3(0f, 0f, 1f));

        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.Add<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        var root = new SceneObject("Malt");
        root.Transform.Position = StationPlace;
        Station = root.Add<MaltPreperationStation>();
        Controller.maltPreperationStation = Station;
        Station.maltMask = LayerMask.Of(TowerLayer);
        Station.maltCount = pieces;
        Station.scaleAnimCurve = pop ?? Curve.Through((0f, 0.5f), (0.3f, 0.7f), (1f, 0.5f));

        for (int i = 0; i < TowerPlaces.Length; i++)
        {
            var t = new SceneObject($"Tower{i}") { Layer = TowerLayer };
            t.Transform.Position = TowerPlaces[i];
            t.Add<BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
            var anim = t.Add<AnimationController>();
            anim.AddState("Lever", new AnimationClip("Lever", 1f)).DrivenBy(MaltPreperationStation.LeverParameter);
            anim.AddState("Idle", null, layer: 1);
            anim.AddState(MaltTower.DispenseState, new AnimationClip(MaltTower.DispenseState, 0.2f), layer: 1);
            Towers.Add(t.Add<MaltTower>());
        }

        Station.selectedMaltPosition = new SceneObject("DispensingSpot").Transform;
        Station.selectedMaltPosition.Position = DispensingSpot;

        var stray = new SceneObject("Stray") { Layer = TowerLayer };
        stray.Transform.Position = StrayPlace;
        stray.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);

        Bag = new SceneObject("MaltBag");
        Bag.Transform.SetParent(root.Transform, false);
        Bag.Transform.Position = BagPlace;
        SackClosed = new SceneObject("SackClosed");
        SackClosed.Transform.SetParent(Bag.Transform, false);
        new SceneObject("Tie").Transform.SetParent(SackClosed.Transform, false);
        var body = new SceneObject("Body");
        body.Transform.SetParent(SackClosed.Transform, false);
        var mesh = new SceneObject("Burlap");
        mesh.Transform.SetParent(body.Transform, false);
        FlashingMesh = mesh.Add<MeshRenderer>();
        FlashingMesh.Mesh = MeshBuilder.Box(Vector3.One);
        FlashingMesh.SharedMaterial = new Material(shader, "burlap");
        SackOpen = new SceneObject("SackOpen");
        SackOpen.Transform.Position = BagPlace;
        Station.sackOpen = SackOpen;
        Station.sackClosed = SackClosed;
        Station.maltBag = Bag;

        Pieces = new SceneObject("MaltParent");
        Pieces.Transform.Position = SpawnCentre;
        Station.maltParent = Pieces.Transform;
        var grain = SceneObject.Template("Grain");
        grain.Add<SphereCollider>().Radius = 0.03f;
        grain.Add<RigidBody>().Mass = 0.01f;
        Station.maltPhysicsObject = grain;

        BuildStove(shader);
    }

    // Only what the stove's first frame reads; parked at complete, so starting it changes nothing else.
    private void BuildStove(Shader shader)
    {
        var stoveObj = new SceneObject("Stove");
        Stove = stoveObj.Add<StoveStation>();
        Controller.stoveStation = Stove;
        Stove.currentStep = StoveStation.Step.complete;
        Stove.hose = new SceneObject("Hose");
        Stove.waterFX = new SceneObject("Water").Add<ParticleEmitter>();
        var plane = new SceneObject("BeerPlane");
        plane.Add<MeshRenderer>().SharedMaterial = new Material(shader, "wort");
        Stove.beerPlane = plane;
        StoveBag = new SceneObject("StoveBag");
        StoveBag.Transform.Position = StoveBagPlace;
        StoveBag.Add<RigidBody>().IsKinematic = true;
        Stove.maltBag = StoveBag;
        // No bowls: nothing pours, so the step stays at complete (the stove logs the missing bowl once).
    }

    /// <summary>Where a world point shows on the rig's screen.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 TowerOnScreen(int i) => Screen(Towers[i].Transform.Position);

    /// <summary>A tap on a tower, then one more frame so the tap's release has been seen.</summary>
    public void TapTower(int i)
    {
        var p = TowerOnScreen(i);
        Host.Tap(p.X, p.Y);
    }

    public void StepSeconds(float s) => Host.StepSeconds(s);

    /// <summary>Pick tower <paramref name="i"/> and wait out the lock, so the station is dispensing.</summary>
    public void PickAndWait(int i = 0)
    {
        TapTower(i);
        Host.Step(61);
        Assert.Equal(MaltPreperationStation.Step.dispenseMalt, Station.CurrentStep);
    }

    public int Active(IEnumerable<RigidBody> bodies) => bodies.Count(b => b.Object.Active);

    public void Dispose()
    {
        GameEvents.ProgressStepped -= _onProgress;
        foreach (var root in Runtime.Scenes.Roots.ToArray()) Runtime.DestroyNow(root);
    }
}
