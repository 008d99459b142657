// The malt station, built in code. Where things stand (world units, see KitchenLayout):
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
// from there into the sack, in that tower's malt. The sack's inside is made of boxes (a floor and a
// ring of walls), which the physics keeps fast small grains inside.
//
// Keeping the pieces cheap: one shared mesh of 48 triangles and one material per malt (no per-piece
// material copies), box colliders, and they sleep once they lie still; the whole lot is destroyed
// when the sack closes.
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

public static partial class KitchenScene
{
    /// <summary>Layer of the malt towers' colliders: what a tap at the malt station may pick.</summary>
    public const int MaltTowerLayer = 11;

    /// <summary>Malt pieces the station makes: the most a long pull can pour.</summary>
    public const int MaltPieceCount = 150;

    static partial void BuildMalt(Kitchen k) => MaltBuilder.Build(k);

    private static class MaltBuilder
    {
        private const GameController.Station Here = GameController.Station.prepMalt;

        // (right, z) on the counter.
        private static readonly Vector2 SackAt = new(0.55f, -0.35f);
        private static readonly Vector2 SpotAt = new(0.55f, -0.35f - MaltModels.SpoutTip.Z);
        private static readonly (string Name, Color Malt, Vector2 At)[] Towers =
        {
            ("Pale Malt", new Color(0.95f, 0.83f, 0.5f), new Vector2(-0.43f, 0.2f)),
            ("Amber Malt", new Color(0.86f, 0.48f, 0.16f), new Vector2(-0.09f, 0.82f)),
            ("Dark Malt", new Color(0.33f, 0.18f, 0.1f), new Vector2(0.55f, 1.05f)),
        };
        private static readonly Vector3 GrainSize = new(0.04f, 0.03f, 0.065f);

        private static Vector3 At(float right, float y, float z) => new(KitchenLayout.StationX(Here) - right, y, z);
        private static Vector3 OnCounter(Vector2 p, float up = 0f) => At(p.X, KitchenLayout.CounterTop + up, p.Y);
        private static Material Lit(Color c, string name, Texture? tex = null) => BuiltinShaders.LitMaterial(c, tex, name);

        public static void Build(Kitchen k)
        {
            var rt = k.Runtime;
            k.RemovePlaceholder(Here);
            var root = new SceneObject("Malt Preparation", rt);
            root.Transform.Position = KitchenLayout.StationCentre(Here);
            var station = root.Add<MaltPreperationStation>();
            k.Malt = station;
            if (k.Controller is not null) k.Controller.maltPreperationStation = station;

            var towers = new MaltTower[Towers.Length];
            var spouts = new Transform[Towers.Length];
            var grains = new Material[Towers.Length];
            for (int i = 0; i < Towers.Length; i++)
                (towers[i], spouts[i], grains[i]) = BuildTower(rt, root.Transform, i);
            k.MaltTowers = towers;
            station.maltMask = LayerMask.Of(MaltTowerLayer);

            var spot = new SceneObject("SelectedMaltPosition", rt);
            spot.Transform.SetParent(root.Transform, false);
            spot.Transform.Position = OnCounter(SpotAt);
            station.selectedMaltPosition = spot.Transform;

            BuildSacks(rt, root.Transform, station);
            FrameCamera(k);

            // The pieces: waiting inside the counter, poured from the spout (see the note at the top).
            var pour = root.Add<MaltPour>();
            pour.towers = towers;
            pour.spouts = spouts;
            pour.grainMaterials = grains;
            pour.dispensingSpot = spot.Transform;
            var parent = new SceneObject("MaltParent", rt);
            parent.Transform.Position = OnCounter(new Vector2(SpotAt.X, 0.3f), -0.45f);
            station.maltParent = parent.Transform;
            station.maltPhysicsObject = GrainTemplate(rt, grains[0], pour);
            station.maltCount = MaltPieceCount;
        }

        // The towers stand taller than most props: the camera stands a little higher and looks a
        // little higher, so their lids clear the progress bar and the sack's mouth shows inside.
        private static void FrameCamera(Kitchen k)
        {
            if (!k.CameraAnchors.TryGetValue(Here, out var anchor)) return;
            var centre = KitchenLayout.StationCentre(Here);
            var pos = centre + CameraOffset;
            anchor.Position = pos;
            anchor.Rotation = KitchenLayout.LookRotation(centre + CameraTarget - pos);
        }

        private static readonly Vector3 CameraOffset = new(0f, 1.85f, -2.95f);
        private static readonly Vector3 CameraTarget = new(0f, 0.42f, 0.35f);

        // ---- towers ---------------------------------------------------------------------------------

        private static (MaltTower, Transform, Material) BuildTower(Runtime rt, Transform root, int i)
        {
            var (name, malt, at) = Towers[i];
            var tower = new SceneObject(name, rt) { Layer = MaltTowerLayer };
            tower.Transform.SetParent(root, false);
            tower.Transform.Position = OnCounter(at);
            // Face the camera wherever it stands on the arc, so every lever and spout shows.
            KitchenProps.Prop("Frame", MaltModels.TowerFrame(malt), Lit(Color.White, "Malt Tower"), tower.Transform, Vector3.Zero, rt);
            KitchenProps.Prop("Hopper", MaltModels.Hopper(), Lit(Color.White, name, MaltModels.MaltTexture(malt, i)), tower.Transform, new Vector3(0f, MaltModels.HopperBottom, 0f), rt);
            KitchenProps.Prop("Lever", MaltModels.Lever(), Lit(Color.White, "Lever"), tower.Transform, MaltModels.LeverPivot, rt)
                .Transform.LocalEulerDegrees = MaltModels.LeverRest;
            var gatePivot = MaltModels.SpoutTip + new Vector3(0f, 0f, 0.034f);
            KitchenProps.Prop("Spout Gate", MaltModels.Gate(), Lit(Color.White, "Gate"), tower.Transform, gatePivot, rt);
            var spout = new SceneObject("Spout", rt).Transform;
            spout.SetParent(tower.Transform, false);
            spout.LocalPosition = MaltModels.SpoutTip - new Vector3(0f, 0.03f, 0f);
            KitchenProps.ContactShadow(tower.Transform, 0.2f, 0.35f, rt);

            // The hopper, the lever and the spout's arm take a tap; the low column does not, so the box
            // stays clear of the sack when the tower stands behind it.
            var box = tower.Add<BoxCollider>();
            box.Center = new Vector3(0f, 0.7f, -0.07f);
            box.Size = new Vector3(0.36f, 0.6f, 0.48f);

            var anim = tower.Add<AnimationController>();
            anim.AddState("Lever", new AnimationClip("Lever", 1f).Rotate("Lever", MaltModels.LeverRest, MaltModels.LeverPulled))
                .DrivenBy(MaltPreperationStation.LeverParameter);
            anim.AddState("Shut", new AnimationClip("Shut", 0f).Rotate("Spout Gate", Vector3.Zero, Vector3.Zero), layer: 1);
            // Each piece knocks the gate open; it swings shut again unless the next one follows.
            anim.AddState(MaltTower.DispenseState, new AnimationClip(MaltTower.DispenseState, 0.25f)
                .Rotate("Spout Gate", new Vector3(-80f, 0f, 0f), Vector3.Zero, ease: true)
                .Scale("Hopper", new Vector3(1.035f, 1f, 1.035f), Vector3.One, ease: true), layer: 1);

            var grain = Lit(MaltModels.Darker(malt, 1.05f), name + " Grain");
            return (tower.Add<MaltTower>(), spout, grain);
        }

        // ---- sacks and the bag ----------------------------------------------------------------------

        private static void BuildSacks(Runtime rt, Transform root, MaltPreperationStation station)
        {
            var burlapTex = MaltModels.BurlapTexture();
            var burlap = Lit(Color.White, "Burlap", burlapTex);

            var open = KitchenProps.Prop("SackOpen", MaltModels.OpenSack(), burlap, root, Vector3.Zero, rt);
            open.Transform.Position = OnCounter(SackAt);
            KitchenProps.ContactShadow(open.Transform, MaltModels.SackMouth + 0.1f, 0.4f, rt);
            // Its inside: a floor and a ring of walls the pieces land in and lie on.
            float inner = MaltModels.SackMouth - MaltModels.SackWall;
            var floor = new SceneObject("Sack Floor", rt);
            floor.Transform.SetParent(open.Transform, false);
            floor.Transform.LocalPosition = new Vector3(0f, MaltModels.SackWall - 0.05f, 0f);
            floor.Add<BoxCollider>().Size = new Vector3(2f * inner + 0.1f, 0.1f, 2f * inner + 0.1f);
            const int walls = 12;
            for (int i = 0; i < walls; i++)
            {
                float a = i * 360f / walls;
                var wall = new SceneObject("Sack Wall", rt);
                wall.Transform.SetParent(open.Transform, false);
                var turn = MathUtil.FromEuler(0f, a, 0f);
                wall.Transform.LocalRotation = turn;
                wall.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, MaltModels.SackHeight * 0.5f + 0.04f, -(inner + 0.04f)), turn);
                wall.Add<BoxCollider>().Size = new Vector3(2f * (inner + 0.08f) * FMath.Tan(180f / walls * MathUtil.Deg2Rad) + 0.02f, MaltModels.SackHeight + 0.08f, 0.08f);
            }
            station.sackOpen = open;

            // The bag: centred on the closed sack's belly, so it lands on the stove's bag.
            var bag = new SceneObject("MaltBag", rt);
            bag.Transform.SetParent(root, false);
            bag.Transform.Position = OnCounter(SackAt, MaltModels.BagRadius);
            station.maltBag = bag;
            // The closed sack pops from its foot; child 1 is the body that flashes.
            var closed = new SceneObject("SackClosed", rt);
            closed.Transform.SetParent(bag.Transform, false);
            closed.Transform.LocalPosition = new Vector3(0f, -MaltModels.BagRadius, 0f);
            KitchenProps.Prop("Sack Tie", MaltModels.SackTie(), Lit(MaltModels.Tie, "Sack Tie"), closed.Transform, new Vector3(0f, MaltModels.BagRadius * 2.2f, 0f), rt);
            KitchenProps.Prop("Sack Body", MaltModels.ClosedSack(), burlap, closed.Transform, new Vector3(0f, MaltModels.BagRadius, 0f), rt);
            station.sackClosed = closed;
            station.scaleAnimCurve = MaltModels.PopCurve();
        }

        // ---- the pieces -----------------------------------------------------------------------------

        private static SceneObject GrainTemplate(Runtime rt, Material material, MaltPour pour)
        {
            var grain = SceneObject.Template("MaltGrain", rt);
            var r = grain.Add<MeshRenderer>();
            r.Mesh = MaltModels.Grain(GrainSize);
            r.SharedMaterial = material;
            grain.Add<BoxCollider>().Size = GrainSize * 0.9f;
            var body = grain.Add<RigidBody>();
            body.Mass = 0.004f;
            body.LinearDrag = 0.3f;
            grain.Add<PouredGrain>().pour = pour;
            return grain;
        }
    }
}

// The malt station's share of the kitchen's references.
public sealed partial class Kitchen
{
    public MaltPreperationStation Malt = null!;
    public MaltTower[] MaltTowers = Array.Empty<MaltTower>();
}
