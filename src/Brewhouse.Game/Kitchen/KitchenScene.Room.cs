// The room every station stands in. Coordinates the stations build against (see KitchenLayout):
//   - y is up; the counter top is at y = 1.0 (KitchenLayout.CounterTop);
//   - the counter runs along x, from x = -23.4 to x = 2.4; its front edge is at z = -0.85;
//   - the tiled wall stands behind it at z = +1.5 (KitchenLayout.WallZ);
//   - every station camera looks towards +z: world -z points back past the camera, so a prop
//     parked a few units back along -z leaves the view;
//   - station i (GameController.Station value 0..7) is centred at x = -4 i, z = 0
//     (KitchenLayout.StationX) and owns about 2.5 units of counter; the minus sign puts the line
//     left to right on screen, since a camera facing +z has world -x on its right.
// The camera anchors stand 1.55 above and 3.1 in front of each station centre, looking slightly
// down at a point just behind it; at 16:9 a station's 2.5 units fill most of the width, and the
// neighbours, 4 units away, stay out of the picture (narrower windows keep that width, see KitchenLayout).
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

public static partial class KitchenScene
{
    static partial void BuildRoom(KitchenParts k)
    {
        var rt = k.Runtime;
        var room = new SceneObject("Room", rt).Transform;
        float length = KitchenLayout.CounterEndX - KitchenLayout.CounterStartX;
        float midX = (KitchenLayout.CounterStartX + KitchenLayout.CounterEndX) * 0.5f;
        const float top = KitchenLayout.CounterTop;
        const float wallZ = KitchenLayout.WallZ;
        const float front = KitchenLayout.CounterFrontZ;

        // ---- surfaces ----
        // Smaller tiles in softer shades than the counter's: tall windows show a lot of floor, and it
        // should sit back rather than pull the eye from the station.
        var floorTex = KitchenProps.TileTexture(new Color(0.8f, 0.6f, 0.48f), new Color(0.68f, 0.56f, 0.47f), new Color(0.9f, 0.81f, 0.68f), tiles: 4);
        var floor = MeshBuilder.ScaleTexCoords(MeshBuilder.Plane(new Vector2(44f, 16f), name: "Floor"), new Vector2(44f / 1.8f, 16f / 1.8f));
        KitchenProps.Prop("Floor", floor, BuiltinShaders.LitMaterial(Color.White, floorTex, "Floor"), room, new Vector3(midX, 0f, wallZ - 8f), rt);

        BuildRugs(room, rt, front);

        var tileTex = KitchenProps.TileTexture(new Color(0.97f, 0.95f, 0.9f), new Color(0.82f, 0.78f, 0.72f));
        const float tileTop = 2.45f;
        var tiles = MeshBuilder.ScaleTexCoords(MeshBuilder.Quad(new Vector2(length + 8f, tileTop), "Wall Tiles"), new Vector2((length + 8f) / 0.8f, tileTop / 0.8f));
        KitchenProps.Prop("Wall Tiles", tiles, BuiltinShaders.LitMaterial(Color.White, tileTex, "Wall Tiles"), room, new Vector3(midX, tileTop / 2f, wallZ), rt);

        // A band of terracotta tiles a hand above the counter: the wall reads as a kitchen at a glance.
        var bandTex = KitchenProps.TileTexture(KitchenProps.Terracotta, new Color(0.82f, 0.78f, 0.72f), new Color(0.93f, 0.7f, 0.45f), tiles: 4);
        const float bandY = 1.55f, bandH = 0.2f;
        var band = MeshBuilder.ScaleTexCoords(MeshBuilder.Quad(new Vector2(length + 8f, bandH), "Tile Band"), new Vector2((length + 8f) / 0.8f, bandH / 0.8f));
        KitchenProps.Prop("Tile Band", band, BuiltinShaders.LitMaterial(Color.White, bandTex, "Tile Band"), room, new Vector3(midX, bandY, wallZ - 0.002f), rt);

        // Above the tiles, a papered wall rather than a flat band: soft warm stripes with a little
        // grain, and a wooden rail a hand above the tile cap.
        var plaster = MeshBuilder.ScaleTexCoords(MeshBuilder.Quad(new Vector2(length + 8f, 3f), "Upper Wall"), new Vector2((length + 8f) / 0.6f, 3f / 0.6f));
        KitchenProps.Prop("Upper Wall", plaster, BuiltinShaders.LitMaterial(Color.White, StripedPaper(), "Plaster"), room, new Vector3(midX, tileTop + 1.5f, wallZ), rt);
        KitchenProps.Prop("Picture Rail", MeshBuilder.Box(new Vector3(length + 8f, 0.045f, 0.035f)), BuiltinShaders.LitMaterial(KitchenProps.Honey, null, "Picture Rail"),
            room, new Vector3(midX, tileTop + 0.32f, wallZ - 0.018f), rt);
        KitchenProps.Prop("Tile Cap", MeshBuilder.Box(new Vector3(length + 8f, 0.05f, 0.04f)), BuiltinShaders.LitMaterial(new Color(0.9f, 0.86f, 0.8f), null, "Tile Cap"),
            room, new Vector3(midX, tileTop, wallZ - 0.02f), rt);

        // ---- the counter ----
        var sage = BuiltinShaders.LitMaterial(KitchenProps.Sage, null, "Cabinet");
        float bodyDepth = wallZ - (front + 0.1f);
        KitchenProps.Prop("Cabinets", MeshBuilder.Box(new Vector3(length, top - 0.14f, bodyDepth)), sage, room,
            new Vector3(midX, 0.08f + (top - 0.14f) / 2f, front + 0.1f + bodyDepth / 2f), rt);
        KitchenProps.Prop("Toe Kick", MeshBuilder.Box(new Vector3(length, 0.08f, bodyDepth - 0.08f)), BuiltinShaders.LitMaterial(new Color(0.32f, 0.3f, 0.27f), null, "Toe Kick"), room,
            new Vector3(midX, 0.04f, front + 0.18f + (bodyDepth - 0.08f) / 2f), rt);

        var woodTex = KitchenProps.WoodTexture(KitchenProps.Honey);
        float topDepth = wallZ - front;
        var slab = MeshBuilder.ScaleTexCoords(MeshBuilder.Box(new Vector3(length + 0.1f, 0.06f, topDepth), "Counter Top"), new Vector2(length / 3f, 1f));
        KitchenProps.Prop("Counter Top", slab, BuiltinShaders.LitMaterial(Color.White, woodTex, "Counter Top"), room,
            new Vector3(midX, top - 0.03f, front + topDepth / 2f), rt);

        BuildCabinetFronts(room, rt, front + 0.1f);
        BuildWallShelves(room, rt);

        // ---- light and camera ----
        var lightObj = new SceneObject("Key Light", rt);
        lightObj.Transform.SetParent(room, keepWorldPose: false);
        var light = lightObj.Add<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.72f;
        light.Ambient = new Color(0.6f, 0.58f, 0.58f);
        light.GroundAmbient = new Color(0.46f, 0.4f, 0.34f);
        light.Aim(new Vector3(-0.35f, -0.85f, 0.55f));

        var anchors = new SceneObject("Camera Anchors", rt).Transform;
        foreach (var station in Enum.GetValues<GameController.Station>())
        {
            if (station == GameController.Station.alcoholCheck) continue; // a check with no place of its own
            var a = new SceneObject($"Camera Anchor {station}", rt);
            a.Transform.SetParent(anchors, keepWorldPose: false);
            var (pos, rot) = KitchenLayout.CameraPose(station);
            a.Transform.Position = pos;
            a.Transform.Rotation = rot;
            k.CameraAnchors[station] = a.Transform;
        }

        var camObj = new SceneObject("Main Camera", rt);
        var cam = camObj.Add<Camera>();
        cam.FieldOfView = KitchenLayout.CameraFieldOfView;
        cam.FitWidthAspect = KitchenLayout.CameraFitAspect;
        cam.Near = 0.05f;
        cam.Far = 60f;
        cam.Background = new Color(0.98f, 0.88f, 0.66f);
        cam.IsMain = true;
        // Opens a little back from the first station, so the first frames glide in.
        var (startPos, startRot) = KitchenLayout.CameraPose(k.Options.StartStation);
        camObj.Transform.Position = startPos + new Vector3(0f, 0.25f, -0.5f);
        camObj.Transform.Rotation = startRot;
        k.MainCamera = cam;

        // The camera glides between the anchors as the controller moves on.
        var glide = camObj.Add<CameraStationController>();
        Transform? Anchor(GameController.Station s) => k.CameraAnchors.TryGetValue(s, out var t) ? t : null;
        glide.sanitizeCamPostion = Anchor(GameController.Station.sanitation);
        glide.maltPrepCamPosition = Anchor(GameController.Station.prepMalt);
        glide.stoveCampPosition = Anchor(GameController.Station.stove);
        glide.brewingContainerCamPosition = Anchor(GameController.Station.brewingContainer);
        glide.fermantationCamPosition = Anchor(GameController.Station.fermentation);
        glide.bottlingCamPosition = Anchor(GameController.Station.bottleing);
        glide.pouringCamPosition = Anchor(GameController.Station.pourDrink);
        k.StationCamera = glide;

        // ---- stand-in props until each station brings its own ----
        var steel = BuiltinShaders.LitMaterial(KitchenProps.Steel, null, "Steel");
        var brown = BuiltinShaders.LitMaterial(KitchenProps.BottleBrown, null, "Bottle Glass");
        var glass = BuiltinShaders.LitMaterial(KitchenProps.GlassTint, null, "Glass");
        var pot = MeshBuilder.Pot();
        var bottle = MeshBuilder.Bottle();
        var glassMesh = MeshBuilder.Glass();
        for (int i = 0; i < KitchenLayout.StationCount; i++)
        {
            var station = (GameController.Station)i;
            var holder = new SceneObject($"Placeholder {station}", rt);
            holder.Transform.Position = KitchenLayout.StationCentre(station);
            var p = KitchenProps.Prop("Pot", pot, steel, holder.Transform, new Vector3(-0.6f, 0f, 0.1f), rt);
            KitchenProps.ContactShadow(p.Transform, 0.72f, runtime: rt);
            var b = KitchenProps.Prop("Bottle", bottle, brown, holder.Transform, new Vector3(0.25f, 0f, 0.2f), rt);
            KitchenProps.ContactShadow(b.Transform, 0.22f, runtime: rt);
            var g = KitchenProps.Prop("Glass", glassMesh, glass, holder.Transform, new Vector3(0.75f, 0f, -0.1f), rt);
            KitchenProps.ContactShadow(g.Transform, 0.26f, 0.2f, rt);
            k.StationPlaceholders[station] = holder;
        }
    }

    // A short shelf over the picture rail at each station, off to one side, with jars and a potted
    // herb: the papered wall that tall windows show above the tiles is a kitchen's wall, not an empty
    // one. High enough to stay out of a wide window's picture. One mesh for the whole room.
    private static void BuildWallShelves(Transform room, Runtime rt)
    {
        const float shelfY = 2.98f, wallZ = KitchenLayout.WallZ;
        var parts = new List<(Mesh, Matrix4x4)>();
        var wood = MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.9f, 0.035f, 0.2f)), new Color(0.78f, 0.58f, 0.38f));
        var bracket = MeshBuilder.Tint(MeshBuilder.Box(new Vector3(0.025f, 0.12f, 0.15f)), new Color(0.62f, 0.44f, 0.28f));
        var jar = MeshBuilder.Lathe(new[]
        {
            new Vector2(0f, 0f), new Vector2(0.055f, 0f), new Vector2(0.06f, 0.015f), new Vector2(0.06f, 0.13f), new Vector2(0.045f, 0.145f), new Vector2(0f, 0.145f),
        }, 16);
        var lid = MeshBuilder.Cylinder(0.05f, 0.025f, 16);
        var pot = MeshBuilder.Tint(MeshBuilder.Lathe(new[] { new Vector2(0f, 0f), new Vector2(0.05f, 0f), new Vector2(0.065f, 0.1f), new Vector2(0f, 0.1f) }, 16), KitchenProps.Terracotta);
        var leaf = MeshBuilder.Tint(MeshBuilder.Sphere(0.05f, 10, 6), new Color(0.45f, 0.62f, 0.44f));
        var fills = new[] { new Color(0.92f, 0.82f, 0.6f), new Color(0.62f, 0.4f, 0.22f), new Color(0.56f, 0.7f, 0.42f) };
        var lids = new[] { KitchenProps.Terracotta, KitchenProps.Sage, KitchenProps.Brass };
        for (int i = 0; i < KitchenLayout.StationCount; i++)
        {
            float side = i % 2 == 0 ? 1f : -1f;
            var c = new Vector3(KitchenLayout.StationX((GameController.Station)i) + side * 0.5f, shelfY, wallZ - 0.1f);
            parts.Add((wood, Matrix4x4.CreateTranslation(c)));
            foreach (float dx in new[] { -0.34f, 0.34f })
                parts.Add((bracket, Matrix4x4.CreateTranslation(c + new Vector3(dx, -0.078f, 0.02f))));
            float top = shelfY + 0.0175f;
            for (int j = 0; j < 2; j++)
            {
                int k = (i + j) % 3;
                var at = new Vector3(c.X - side * (0.28f - j * 0.15f), top, c.Z);
                parts.Add((MeshBuilder.Tint(MeshBuilder.Combine(new[] { (jar, Matrix4x4.Identity) }), fills[k]), Matrix4x4.CreateTranslation(at)));
                parts.Add((MeshBuilder.Tint(MeshBuilder.Combine(new[] { (lid, Matrix4x4.Identity) }), lids[k]), Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.14f, 0f))));
            }
            var plant = new Vector3(c.X + side * 0.22f, top, c.Z);
            parts.Add((pot, Matrix4x4.CreateTranslation(plant)));
            foreach (var o in new[] { new Vector3(0f, 0.14f, 0f), new Vector3(0.035f, 0.12f, -0.01f), new Vector3(-0.035f, 0.125f, 0.01f), new Vector3(0.01f, 0.17f, 0f) })
                parts.Add((leaf, Matrix4x4.CreateTranslation(plant + o)));
        }
        KitchenProps.Prop("Wall Shelves", MeshBuilder.Combine(parts, name: "Wall Shelves"), BuiltinShaders.LitMaterial(Color.White, null, "Wall Shelves"), room, Vector3.Zero, rt);
    }

    // A woven runner on the floor in front of each station: tall windows show the floor under the
    // cabinets, and a rug makes it a kitchen's floor rather than a checkerboard. One mesh, one texture.
    private static void BuildRugs(Transform room, Runtime rt, float counterFront)
    {
        var rug = MeshBuilder.Plane(new Vector2(1.9f, 0.95f), name: "Rug");
        var parts = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < KitchenLayout.StationCount; i++)
            parts.Add((rug, Matrix4x4.CreateTranslation(KitchenLayout.StationX((GameController.Station)i), 0.004f, counterFront - 0.72f)));
        KitchenProps.Prop("Rugs", MeshBuilder.Combine(parts, name: "Rugs"), BuiltinShaders.LitMaterial(Color.White, RugTexture(), "Rug"), room, Vector3.Zero, rt);
    }

    // Bands along the rug's length (u): a terracotta border, cream ground, sage and butter stripes, a
    // woven grain; the short ends (v) fray into a pale fringe.
    private static Texture2D RugTexture()
    {
        const int w = 128, h = 64;
        var t = new Texture2D(w, h, "Rug");
        var cream = new Color(0.93f, 0.87f, 0.74f);
        var border = KitchenProps.Terracotta;
        var sage = KitchenProps.Sage;
        var butter = new Color(0.93f, 0.76f, 0.46f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)(w - 1), v = y / (float)(h - 1);
                float edge = MathF.Min(v, 1f - v);
                float end = MathF.Min(u, 1f - u);
                Color c = edge < 0.1f ? border
                    : edge < 0.14f ? cream
                    : edge < 0.2f ? sage
                    : edge < 0.3f ? cream
                    : edge < 0.34f ? butter
                    : cream;
                if (end < 0.03f) c = new Color(0.95f, 0.92f, 0.84f);
                else if (end < 0.05f) c = border;
                float weave = 0.94f + 0.06f * (((x + y) & 1) == 0 ? 1f : 0f) + 0.03f * (KitchenProps.Hash(x / 2, y, 17) - 0.5f);
                t.SetPixel(x, y, new Color(c.R * weave, c.G * weave, c.B * weave));
            }
        t.Apply();
        return t;
    }

    // Two doors and two drawers per station, with brass knobs, in two meshes: few draw calls for the whole run.
    // Wallpaper for the upper wall: cream with wide butter stripes, edged softly, and a faint grain.
    private static Texture2D StripedPaper()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "Striped Paper");
        var cream = new Color(0.98f, 0.9f, 0.72f);
        var butter = new Color(0.96f, 0.84f, 0.61f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size;
                float stripe = MathUtil.Clamp01((MathF.Abs(u - 0.5f) - 0.16f) * 40f); // 0 inside the butter stripe
                float line = MathF.Abs(u - 0.5f) is var d && MathF.Abs(d - 0.2f) < 0.008f ? 1f : 0f;
                var c = Color.Lerp(butter, cream, stripe);
                uint hsh = (uint)(x * 374761393 + y * 668265263);
                hsh = (hsh ^ (hsh >> 13)) * 1274126177u;
                float grain = 0.985f + 0.03f * ((hsh & 0xFFFF) / 65535f) - 0.04f * line;
                t.SetPixel(x, y, new Color(c.R * grain, c.G * grain, c.B * grain));
            }
        t.Apply();
        return t;
    }

    private static void BuildCabinetFronts(Transform room, Runtime rt, float bodyFront)
    {
        var panels = new List<(Mesh, Matrix4x4)>();
        var knobs = new List<(Mesh, Matrix4x4)>();
        // Two fronts fill a station's share of the counter, with a small gap between them.
        float w = KitchenLayout.StationSpacing / 2f - 0.14f, offset = KitchenLayout.StationSpacing / 4f;
        var door = MeshBuilder.Tint(MeshBuilder.Box(new Vector3(w, 0.56f, 0.03f)), new Color(0.62f, 0.75f, 0.63f));
        var inset = MeshBuilder.Tint(MeshBuilder.Box(new Vector3(w - 0.24f, 0.38f, 0.02f)), new Color(0.58f, 0.71f, 0.59f));
        var drawer = MeshBuilder.Tint(MeshBuilder.Box(new Vector3(w, 0.14f, 0.03f)), new Color(0.62f, 0.75f, 0.63f));
        var knob = MeshBuilder.Sphere(0.028f, 12, 8);
        var bar = MeshBuilder.Box(new Vector3(0.22f, 0.025f, 0.025f));
        float z = bodyFront - 0.015f;
        for (int i = 0; i < KitchenLayout.StationCount; i++)
        {
            float cx = KitchenLayout.StationX((GameController.Station)i);
            foreach (float side in new[] { -1f, 1f })
            {
                float x = cx + side * offset;
                panels.Add((door, Matrix4x4.CreateTranslation(x, 0.44f, z)));
                panels.Add((inset, Matrix4x4.CreateTranslation(x, 0.44f, z - 0.02f)));
                panels.Add((drawer, Matrix4x4.CreateTranslation(x, 0.83f, z)));
                knobs.Add((knob, Matrix4x4.CreateTranslation(x - side * (w / 2f - 0.12f), 0.62f, z - 0.04f)));
                knobs.Add((bar, Matrix4x4.CreateTranslation(x, 0.83f, z - 0.03f)));
            }
        }
        KitchenProps.Prop("Cabinet Fronts", MeshBuilder.Combine(panels, name: "Cabinet Fronts"), BuiltinShaders.LitMaterial(Color.White, null, "Cabinet Fronts"), room, Vector3.Zero, rt);
        KitchenProps.Prop("Cabinet Knobs", MeshBuilder.Combine(knobs, name: "Cabinet Knobs"), BuiltinShaders.LitMaterial(KitchenProps.Brass, null, "Brass"), room, Vector3.Zero, rt);
    }
}

// The room's share of the kitchen's references.
public sealed partial class KitchenParts
{
    /// <summary>Stand-in props on each station's place; a station that builds its own removes them with <see cref="RemovePlaceholder"/>.</summary>
    public readonly Dictionary<GameController.Station, SceneObject> StationPlaceholders = new();

    /// <summary>The main camera's glide between the station anchors.</summary>
    public CameraStationController StationCamera = null!;

    /// <summary>Takes a station's stand-in props out of the scene (at once: the scene is still being built).</summary>
    public void RemovePlaceholder(GameController.Station station)
    {
        if (StationPlaceholders.Remove(station, out var o) && o.IsLive()) o.DestroyNow();
    }
}
