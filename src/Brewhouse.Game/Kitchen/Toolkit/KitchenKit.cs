using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

/// <summary>
/// What a station's builder needs to put things on its place in the kitchen. Positions are in the
/// station's own terms: <c>right</c> is to the right on screen (world −x, since the cameras face +z),
/// <c>y</c> is world height (the counter top is at <see cref="KitchenLayout.CounterTop"/>), <c>z</c>
/// runs towards the wall. Objects go either at a world point (<see cref="Place"/>, <see cref="PropAt"/>)
/// or at a local position under a parent (<see cref="Child"/>, <see cref="Prop"/>).
/// </summary>
public sealed class KitchenKit
{
    public KitchenKit(KitchenParts kitchen, GameController.Station station)
    {
        Kitchen = kitchen;
        Runtime = kitchen.Runtime;
        Station = station;
    }

    public KitchenParts Kitchen { get; }
    public Runtime Runtime { get; }
    public GameController.Station Station { get; }

    /// <summary>The station's centre along x.</summary>
    public float X => KitchenLayout.StationX(Station);

    /// <summary>The middle of the station's place on the counter top.</summary>
    public Vector3 Centre => KitchenLayout.StationCentre(Station);

    /// <summary>A world point <paramref name="right"/> to the right of the station's centre (on screen), at height <paramref name="y"/>.</summary>
    public Vector3 At(float right, float y, float z) => new(X - right, y, z);

    /// <summary>A point on the counter top, <paramref name="right"/> to the right of the station's centre.</summary>
    public Vector3 OnCounter(float right = 0f, float z = 0f) => At(right, KitchenLayout.CounterTop, z);

    // ---- objects --------------------------------------------------------------------------------

    /// <summary>
    /// The station's own object, where a builder starts: takes the room's stand-in off the station's
    /// place and puts the station's behaviour <typeparamref name="T"/> on an empty object at its centre.
    /// </summary>
    public T PlaceStation<T>(string name, out SceneObject stationObject) where T : Component, new()
    {
        Kitchen.RemovePlaceholder(Station);
        stationObject = Place(name, Centre);
        return stationObject.Add<T>();
    }

    /// <summary>
    /// Poses the station's camera anchor: from the station's centre plus <paramref name="eye"/>,
    /// looking at its centre plus <paramref name="target"/>.
    /// </summary>
    public void FrameCamera(Vector3 eye, Vector3 target) => FrameCamera(Centre, eye, target);

    /// <summary>The usual framing, raised by <paramref name="up"/> (same angle): for a station whose action stands higher than most.</summary>
    public void LiftCamera(float up) =>
        FrameCamera(Centre + new Vector3(0f, up, 0f), KitchenLayout.CameraOffset, KitchenLayout.CameraTargetOffset);

    private void FrameCamera(Vector3 centre, Vector3 eye, Vector3 target)
    {
        if (!Kitchen.CameraAnchors.TryGetValue(Station, out var anchor)) return;
        anchor.Position = centre + eye;
        anchor.Rotation = LookRotation(centre + target - anchor.Position);
    }

    /// <summary>An empty object at a world point (and turn), kept there when put under <paramref name="parent"/>.</summary>
    public SceneObject Place(string name, Vector3 world, Transform? parent = null, Vector3? eulerDegrees = null)
    {
        var o = new SceneObject(name, Runtime);
        o.Transform.Position = world;
        if (eulerDegrees is { } e) o.Transform.Rotation = MathUtil.FromEuler(e);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPose: true);
        return o;
    }

    /// <summary>An empty object under <paramref name="parent"/> at a local position (and local turn).</summary>
    public SceneObject Child(string name, Transform parent, Vector3 local = default, Vector3? localEulerDegrees = null)
    {
        var o = new SceneObject(name, Runtime);
        o.Transform.SetParent(parent, keepWorldPose: false);
        if (local != Vector3.Zero) o.Transform.LocalPosition = local;
        if (localEulerDegrees is { } e) o.Transform.LocalEulerDegrees = e;
        return o;
    }

    /// <summary>A drawn prop under <paramref name="parent"/> (or at the root) at a local position (and local turn).</summary>
    public SceneObject Prop(string name, Mesh mesh, Material material, Transform? parent, Vector3 local = default, Vector3? localEulerDegrees = null)
    {
        var o = KitchenProps.Prop(name, mesh, material, parent, local, Runtime);
        if (localEulerDegrees is { } e) o.Transform.LocalEulerDegrees = e;
        return o;
    }

    /// <summary>A drawn prop at a world point (and turn), kept there when put under <paramref name="parent"/>.</summary>
    public SceneObject PropAt(string name, Mesh mesh, Material material, Vector3 world, Transform? parent = null, Vector3? eulerDegrees = null)
    {
        var o = KitchenProps.Prop(name, mesh, material, null, world, Runtime);
        if (eulerDegrees is { } e) o.Transform.Rotation = MathUtil.FromEuler(e);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPose: true);
        return o;
    }

    /// <summary>The soft contact shadow under a prop (see <see cref="KitchenProps.ContactShadow"/>).</summary>
    public SceneObject Shadow(Transform prop, float radius, float strength = 0.4f) =>
        KitchenProps.ContactShadow(prop, radius, strength, Runtime);

    /// <summary>A particle effect on its own object under <paramref name="parent"/> (or at the root), set from <paramref name="preset"/>.</summary>
    public ParticleEmitter Emitter(string name, Transform? parent, EmitterPreset preset, Vector3 local = default, Vector3? localEulerDegrees = null)
    {
        var o = new SceneObject(name, Runtime);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPose: false);
        if (local != Vector3.Zero) o.Transform.LocalPosition = local;
        if (localEulerDegrees is { } e) o.Transform.LocalEulerDegrees = e;
        return AddEmitter(o, preset);
    }

    /// <summary>A particle effect kept out of the scene, for behaviours that clone it where it should play.</summary>
    public ParticleEmitter EmitterTemplate(string name, EmitterPreset preset, Vector3 local = default, Vector3? localEulerDegrees = null)
    {
        var o = SceneObject.Template(name, Runtime);
        if (local != Vector3.Zero) o.Transform.Position = local;
        if (localEulerDegrees is { } e) o.Transform.Rotation = MathUtil.FromEuler(e);
        return AddEmitter(o, preset);
    }

    /// <summary>Adds an emitter set from <paramref name="preset"/> to an object that exists already.</summary>
    public static ParticleEmitter AddEmitter(SceneObject o, EmitterPreset preset)
    {
        var e = o.Add<ParticleEmitter>();
        preset.ApplyTo(e);
        return e;
    }

    // ---- materials and shapes -------------------------------------------------------------------

    /// <summary>The kitchen's lit material in one colour (optionally textured).</summary>
    public static Material Lit(Color color, string name, Texture2D? texture = null) =>
        BuiltinShaders.LitMaterial(color, texture, name);

    /// <summary>
    /// The rotation that turns local −z (where cameras look, nozzles point and lights shine) along
    /// <paramref name="forward"/>, keeping local +y as close to world up as it can.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var up = FMath.Abs(Vector3.Dot(f, MathUtil.UpAxis)) > 0.999f ? Vector3.UnitZ : MathUtil.UpAxis;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, f, up);
        Matrix4x4.Invert(view, out var world);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(world));
    }

    /// <summary>The shortest rotation taking world up (a cylinder's axis) to <paramref name="dir"/> (unit length).</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        var up = MathUtil.UpAxis;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, FMath.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, FMath.Acos(dot));
    }

    /// <summary>
    /// A bendy tube (a hose, a pipe) through <paramref name="points"/> (world): a soft curve through
    /// them made of straight cylinder pieces under <paramref name="parent"/>.
    /// </summary>
    public void Tube(Transform parent, Vector3[] points, float radius, Material material, string name = "Hose Piece")
    {
        var smooth = new List<Vector3>();
        for (int i = 0; i + 1 < points.Length; i++)
            for (int j = 0; j < 4; j++)
            {
                // Catmull-Rom through the points, so the pieces follow a soft curve.
                var p0 = points[Math.Max(0, i - 1)]; var p1 = points[i]; var p2 = points[i + 1]; var p3 = points[Math.Min(points.Length - 1, i + 2)];
                float t = j / 4f, t2 = t * t, t3 = t2 * t;
                smooth.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        smooth.Add(points[^1]);
        for (int i = 0; i + 1 < smooth.Count; i++)
        {
            var a = smooth[i];
            var d = smooth[i + 1] - a;
            float len = d.Length();
            if (len < 1e-4f) continue;
            var piece = KitchenProps.Prop(name, MeshBuilder.Cylinder(radius, len + radius, 8), material, null, a, Runtime);
            piece.Transform.Rotation = FromUp(d / len);
            piece.Transform.SetParent(parent, keepWorldPose: true);
        }
    }
}
