using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Tests.Stations.Bottling;

/// <summary>
/// A small bottling scene: controller, progress bar, input, flasher and a camera looking along +z
/// (so, as in the kitchen, screen right is world −x), the bottle at the origin with its fill volume
/// and neck volume, the siphon to one side, the capper on the other. Frames of 0.02 s: one physics
/// step per frame.
/// </summary>
internal sealed class BottlingRig : IDisposable
{
    public const float Frame = 0.02f;
    public const int CapperLayer = 5;
    public static readonly Vector3 SiphonStart = new(1f, 0.3f, 0f);
    public static readonly Vector3 CapperStart = new(-1f, 0f, 0f);
    public static readonly Vector3 MarkerAt = new(-0.5f, 1.5f, 0.2f);
    public static readonly Vector3 NeckAt = new(0f, 1f, 0f);

    public readonly GameScene Scene = new(frameTime: Frame);
    public GameController Controller = null!;
    public BottlingStation Station = null!;
    public SiphonBeer Fill = null!;
    public SceneObject Siphon = null!;
    public SceneObject Capper = null!;
    public SceneObject Cap = null!;
    public SceneObject Label = null!;
    public AnimationController LabelAnim = null!;
    public AnimationController CapperAnim = null!;
    public Renderer Beer = null!;
    public Renderer BottleGlass = null!;
    public Transform Marker = null!;
    public int ProgressSteps;

    private readonly Action _onProgress;

    public BottlingRig(GameController.Station start = GameController.Station.bottleing)
    {
        _onProgress = () => { if (Runtime.Current == Scene.Runtime) ProgressSteps++; };
        GameEvents.ProgressStepped += _onProgress;
        Scene.Build(() => Build(start));
        Scene.Host.Step();
    }

    public HeadlessHost Host => Scene.Host;
    public Runtime Runtime => Scene.Runtime;
    public float Level => Beer.Material!.GetFloat(SiphonBeer.LevelProperty);

    private void Build(GameController.Station start)
    {
        // Input first: its frame hook computes the drag before the station reads it.
        new SceneObject("Input").Add<InputManager>();
        var controllerObj = new SceneObject("GameController");
        Controller = controllerObj.Add<GameController>();
        Controller.currentStation = start;
        Controller.progressHandler = new SceneObject("Progress").Add<ProgressHandler>();
        var flasher = controllerObj.Add<Flasher>();
        flasher.flashMat = FlashShader.CreateMaterial();

        var cam = new SceneObject("Camera");
        cam.Add<Camera>();
        cam.Transform.Position = new Vector3(0f, 1f, -3f);
        cam.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f); // looking along +z

        var stationObj = new SceneObject("Bottling");
        Station = stationObj.Add<BottlingStation>();
        Station.clickMask = LayerMask.Of(CapperLayer);

        var shader = new Shader("BottlingRigBeer", "", "");
        var bottle = GameScene.Child(stationObj, "Bottle");
        Station.beerBottle = bottle.Transform;
        BottleGlass = bottle.Add<MeshRenderer>();
        BottleGlass.SharedMaterial = new Material(shader, "Glass");
        Beer = GameScene.Child(bottle, "Beer").Add<MeshRenderer>();
        Beer.SharedMaterial = new Material(shader, "Beer");
        Station.beerFillMR = Beer;
        Station.mrsToFlash = new[] { BottleGlass };

        var fill = GameScene.Child(bottle, "FillVolume");
        fill.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        var fillBox = fill.Add<BoxCollider>();
        fillBox.IsTrigger = true;
        fillBox.Size = new Vector3(0.2f, 0.4f, 0.2f);
        Fill = fill.Add<SiphonBeer>();
        Fill.beerFillMR = Beer;

        var neck = GameScene.Child(bottle, "NeckVolume");
        neck.Transform.LocalPosition = NeckAt;
        var neckBox = neck.Add<BoxCollider>();
        neckBox.IsTrigger = true;
        neckBox.Size = new Vector3(0.1f, 0.1f, 0.1f);
        neck.Add<PlacementTrigger>();

        Siphon = new SceneObject("Siphon") { Tag = BottlingStation.SiphonTag };
        Siphon.Transform.Position = SiphonStart;
        Siphon.Add<SphereCollider>().Radius = 0.02f;
        Station.siphon = Siphon;

        Capper = new SceneObject("Capper") { Tag = BottlingStation.CapperTag, Layer = CapperLayer };
        Capper.Transform.Position = CapperStart;
        Capper.Add<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
        CapperAnim = Capper.Add<AnimationController>();
        CapperAnim.AddState("Capping").DrivenBy(BottlingStation.CappingParameter);
        Station.capperAnim = CapperAnim;
        Station.bottleCapper = Capper;

        Marker = new SceneObject("CapperStart").Transform;
        Marker.Position = MarkerAt;
        Marker.Rotation = MathUtil.FromEuler(0f, 0f, 30f);
        Station.capperStartPosition = Marker;

        Cap = GameScene.Child(bottle, "Cap");
        Cap.Active = false;
        Station.cap = Cap;

        Label = GameScene.Child(bottle, "Label");
        var band = GameScene.Child(Label, "Band");
        LabelAnim = band.Add<AnimationController>();
        LabelAnim.AddState("Ready");
        LabelAnim.AddState("Stick");
        LabelAnim.AddTransition(BottlingStation.LabelTrigger, "Stick", "Ready");
        Station.labelAnim = LabelAnim;
    }

    /// <summary>Where a world point shows on screen (the rig's camera looks along +z).</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Runtime.MainCamera!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at <paramref name="from"/> and moves by <paramref name="by"/> pixels over <paramref name="frames"/> frames; stays pressed.</summary>
    public Vector2 PressAndDrag(Vector2 from, Vector2 by, int frames)
    {
        Host.Pointer.Press(from);
        Host.Step();
        for (int i = 1; i <= frames; i++)
        {
            Host.Pointer.Move(from + by * ((float)i / frames));
            Host.Step();
        }
        return from + by;
    }

    /// <summary>Puts the siphon in the bottle for <paramref name="frames"/> physics steps, then takes it out sideways.</summary>
    public void SiphonIn(int frames)
    {
        Siphon.Transform.Position = new Vector3(0f, 0.3f, 0f);
        Host.Step(frames);
        Siphon.Transform.Position = SiphonStart;
        Host.Step();
    }

    /// <summary>Runs the fill until the station has moved on to the cap.</summary>
    public void FillBottle() => SiphonIn(160);

    public void Dispose()
    {
        GameEvents.ProgressStepped -= _onProgress;
        Scene.Dispose();
    }
}
