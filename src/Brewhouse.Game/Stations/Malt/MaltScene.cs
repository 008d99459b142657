// The malt station, built in code (models in MaltModels; the pour and the grains' sprites in
// MaltPour and GrainSprites).
// Where things stand (world units, see KitchenLayout):
//   - the station is centred at x = -3 on the counter top (y = 1.0); "right" below means right on
//     screen, which is world -x (the station cameras look towards +z);
//   - three malt towers, each its own malt (pale, amber, dark), stand on an arc round the dispensing
//     spot, so the one picked glides straight to it without passing through the others;
//   - the open sack stands at the front on the right; the dispensing spot is just behind it, so the
//     spout of a tower standing there reaches over the sack's mouth;
//   - the closed (tied) sack waits hidden in the open one's place, inside the bag that flies to the
//     stove; the bag is centred on the sack's belly, as the stove's own bag is, so it lands on it.
//
// The pieces. The station spreads its hidden pieces over a disc 1.4 wide round its malt parent and
// throws each straight down when it drops it. That parent waits inside the counter, out of sight; each
// piece, on the frame it is shown, moves under the spout of the tower that pours (MaltPour) and falls
// from there into the sack, in that tower's malt. The sack's inside is a floor and a ring of walls,
// boxes far thicker than the cloth, so no grain crosses one in a physics step.
//
// Keeping the pieces cheap: they are drawn as sprites of one particle emitter that mirrors the
// bodies (GrainSprites: one draw for the whole pile, not one per grain); they collide as small balls
// without continuous collision (which cost a pile of 150 several times over: the sack's colliders are
// thick instead, and drag takes the edge off the throw) and sleep once they lie still; the whole lot
// is destroyed when the sack closes.
using System.Numerics;
using Brewhouse.Engine;
using static Brewhouse.Game.Stations.Malt.MaltModels;

namespace Brewhouse.Game.Stations.Malt;

public static partial class MaltScene
{
    /// <summary>Layer of the malt towers' colliders: what a tap at the malt station may pick.</summary>
    public const int MaltTowerLayer = KitchenLayers.MaltTower;

    /// <summary>Malt pieces the station makes: the most a long pull can pour.</summary>
    public const int MaltPieceCount = 150;

    // (right, z) on the counter: the sack at the front, the dispensing spot just behind it (the spout
    // of a tower standing there reaches over the sack's mouth), the towers on an arc round the spot.
    private static readonly Vector2 MaltSackAt = new(0.55f, -0.35f);
    private static readonly Vector2 MaltSpotAt = new(0.55f, -0.35f - SpoutTip.Z);
    private static readonly (string Name, Color Malt, Vector2 At, MaltType Kind)[] MaltTowers =
    {
        ("Pale Malt", new Color(0.95f, 0.83f, 0.5f), new Vector2(-0.62f, 0.1f), MaltType.pale),
        ("Amber Malt", new Color(0.78f, 0.46f, 0.2f), new Vector2(-0.09f, 0.82f), MaltType.amber),
        ("Dark Malt", new Color(0.33f, 0.18f, 0.1f), new Vector2(0.55f, 1.05f), MaltType.dark),
    };
    private const float MaltGrainRadius = 0.019f, MaltGrainLength = 0.065f;

    // The towers stand taller than most props: the camera stands a little higher and looks a little
    // higher, so their lids clear the progress bar and the inside of the sack shows.
    private static readonly Vector3 MaltCameraOffset = new(0f, 1.85f, -2.95f);
    private static readonly Vector3 MaltCameraTarget = new(0f, 0.42f, 0.35f);

    internal static void Build(KitchenParts k)
    {
        var kit = new KitchenKit(k, GameController.Station.prepMalt);
        var station = kit.PlaceStation<MaltPreperationStation>("Malt Preparation", out var rootObj);
        var root = rootObj.Transform;
        k.Malt = station;
        if (k.Controller is not null) k.Controller.maltPreperationStation = station;

        kit.FrameCamera(MaltCameraOffset, MaltCameraTarget);

        // ---- the towers: a tap on one picks it; its lever follows the station's pull ----
        station.maltMask = LayerMask.Of(MaltTowerLayer);
        int n = MaltTowers.Length;
        var towers = new MaltTower[n];
        var spouts = new Transform[n];
        var grainColors = new Color[n];
        for (int i = 0; i < n; i++)
        {
            var (name, malt, at, kind) = MaltTowers[i];
            var tower = kit.Place(name, kit.OnCounter(at.X, at.Y), root);
            tower.Layer = MaltTowerLayer;
            spouts[i] = Tower(kit, tower.Transform, malt, i);
            // The hopper, the lever and the spout's arm take a tap; the low column does not, so the
            // box stays clear of the sack while the tower stands behind it.
            var box = tower.Add<BoxCollider>();
            box.Center = new Vector3(-0.03f, 0.7f, -0.07f);
            box.Size = new Vector3(0.42f, 0.6f, 0.48f);
            TowerStates(tower.Add<AnimationController>());
            towers[i] = tower.Add<MaltTower>();
            tower.Add<MaltKind>().malt = kind;
            grainColors[i] = malt;
        }
        k.MaltTowers = towers;
        k.Brew.towerMalts = MaltTowers.Select(t => t.Kind).ToArray();
        station.selectedMaltPosition = kit.Place("SelectedMaltPosition", kit.OnCounter(MaltSpotAt.X, MaltSpotAt.Y), root).Transform;

        // ---- the open sack; the bag with the tied one, centred on its belly like the stove's ----
        var burlap = KitchenKit.Lit(Color.White, "Burlap", BurlapTexture());
        var open = kit.PropAt("SackOpen", OpenSack(), burlap, kit.OnCounter(MaltSackAt.X, MaltSackAt.Y), root);
        // The shadow stays with the place, not the open sack: the tied one stands on it too.
        var sackPlace = kit.Place("Sack Shadow", open.Transform.Position, root);
        var sackShadow = kit.Shadow(sackPlace.Transform, SackMouth + 0.1f);
        SackInside(kit, open.Transform);
        station.sackOpen = open;
        // The brew counts the grains inside the open sack when it closes.
        k.Brew.sack = open.Transform;
        k.Brew.sackRadius = SackMouth;
        k.Brew.sackHeight = SackHeight;

        var bag = kit.Place("MaltBag", kit.At(MaltSackAt.X, KitchenLayout.CounterTop + BagRadius, MaltSackAt.Y), root);
        station.maltBag = bag;
        // It pops from its foot; child 1 is the body that flashes.
        var closed = kit.Child("SackClosed", bag.Transform, new Vector3(0f, -BagRadius, 0f));
        kit.Prop("Sack Tie", SackTie(), KitchenKit.Lit(Tie, "Sack Tie"), closed.Transform, new Vector3(0f, BagRadius * 2.2f, 0f));
        kit.Prop("Sack Body", ClosedSack(), burlap, closed.Transform, new Vector3(0f, BagRadius, 0f));
        station.sackClosed = closed;
        var shadowKeeper = sackPlace.Add<ShadowWhileStanding>();
        shadowKeeper.shadow = sackShadow;
        shadowKeeper.standing = new[] { open.Transform, closed.Transform };
        station.scaleAnimCurve = PopCurve();

        // ---- the pieces: waiting inside the counter, poured from the spout (see the note at the top) ----
        var pour = rootObj.Add<MaltPour>();
        pour.towers = towers;
        pour.spouts = spouts;
        pour.grainColors = grainColors;
        pour.dispensingSpot = station.selectedMaltPosition;
        station.maltParent = kit.Place("MaltParent", kit.At(MaltSpotAt.X, KitchenLayout.CounterTop - 0.45f, 0.3f)).Transform;
        station.maltPhysicsObject = GrainTemplate(k.Runtime, pour);
        station.maltCount = MaltPieceCount;
        // One sprite per poured piece, all in one draw.
        var sprites = rootObj.Add<GrainSprites>();
        sprites.pieces = station.maltParent;
        sprites.size = MaltGrainLength;
        sprites.sprites = kit.Emitter("Grain Sprites", root, EmitterPresets.Stuck with { MaxParticles = MaltPieceCount, Texture = GrainSprite() });

        // The malt in the sack, rising as the grains land.
        var heapProp = kit.Prop("Malt Heap", MaltHeapMesh(), KitchenKit.Lit(Color.White, "Malt Heap", MaltHeapTexture()), open.Transform);
        var heap = rootObj.Add<MaltHeap>();
        (heap.grains, heap.heap, heap.floor, heap.mouth) = (sprites, heapProp.Find<Renderer>()!, SackWall, SackHeight);
        heapProp.Active = false;

        // Sounds: the rattle of the pour while grains keep coming, a patter as they land.
        SoundCue.While(root, "Malt pour", k.Sounds.MaltRattle, () => sprites.Pouring);
        var patter = SoundCue.Each(root, "Malt grains", k.Sounds.MaltGrain, () => sprites.Landed, volume: 0.9f);
        patter.Player.MaxVoices = 8;
        patter.Player.PitchVariation = 0.2f;

        BuildMaltHint(k);
    }

    // Layer 0: the lever, posed by the lever amount. Layer 1: each piece knocks the spout's gate open
    // and puffs the hopper; it swings shut again unless the next piece follows.
    private static void TowerStates(AnimationController anim)
    {
        anim.AddState("Lever", new AnimationClip("Lever", 1f).Rotate("Lever", LeverRest, LeverPulled))
            .DrivenBy(MaltPreperationStation.LeverParameter);
        anim.AddState("Shut", new AnimationClip("Shut", 0f).Rotate("Spout Gate", Vector3.Zero, Vector3.Zero), layer: 1);
        anim.AddState(MaltTower.DispenseState, new AnimationClip(MaltTower.DispenseState, 0.25f)
            .Rotate("Spout Gate", new Vector3(-80f, 0f, 0f), Vector3.Zero, ease: true)
            .Scale("Hopper", new Vector3(1.035f, 1f, 1.035f), Vector3.One, ease: true), layer: 1);
    }

    private static SceneObject GrainTemplate(Runtime rt, MaltPour pour)
    {
        var grain = SceneObject.Template("MaltGrain", rt);
        // A ball: a pile of balls settles calmly where boxes knock each other out over the rim.
        grain.Add<SphereCollider>().Radius = MaltGrainRadius;
        var body = grain.Add<RigidBody>();
        body.Mass = 0.004f;
        // Thrown down at 8 units a second, a grain is down to about half that when it lands.
        body.LinearDrag = 6f;
        // Continuous collision costs a pile of 150 grains several times over; the sack's floor and
        // walls are thick enough that a grain cannot cross one in a step (see SackInside).
        body.CollisionDetection = CollisionDetection.Discrete;
        grain.Add<PouredGrain>().pour = pour;
        return grain;
    }
}
