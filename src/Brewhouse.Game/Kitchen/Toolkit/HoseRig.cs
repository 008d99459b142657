using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

/// <summary>
/// The hose both the sanitation and the stove stations aim: a hose object that slides in and out, a
/// pivot the station turns, two dummies on it, two targets the station moves to the dummies, and the
/// nozzle where the model and the water jet go. The stations' own fields keep their names; wire them
/// from <see cref="Hose"/>, <see cref="Pivot"/>, <see cref="TargetDummy"/> and so on.
/// </summary>
public sealed class HoseRig
{
    private readonly KitchenKit _kit;

    private HoseRig(KitchenKit kit, SceneObject hose, Transform pivot, Transform targetDummy, Transform aimDummy, Transform target, Transform aimTarget, Transform nozzle)
    {
        _kit = kit;
        Hose = hose;
        Pivot = pivot;
        TargetDummy = targetDummy;
        AimDummy = aimDummy;
        Target = target;
        AimTarget = aimTarget;
        Nozzle = nozzle;
    }

    /// <summary>The station's <c>hose</c>: the object it slides in and out of view.</summary>
    public SceneObject Hose { get; }
    /// <summary>The station's <c>hoseRotateDummy</c>.</summary>
    public Transform Pivot { get; }
    /// <summary>The station's <c>hoseTargetDummy</c> and <c>hoseAimTargetDummy</c>.</summary>
    public Transform TargetDummy { get; }
    public Transform AimDummy { get; }
    /// <summary>The station's <c>hoseTarget</c> and <c>hoseAimTarget</c>.</summary>
    public Transform Target { get; }
    public Transform AimTarget { get; }
    /// <summary>Where the nozzle model and the water jet hang.</summary>
    public Transform Nozzle { get; }

    public static HoseRig Build(KitchenKit kit, HoseRigSpec spec, Transform? parent = null)
    {
        var name = spec.Name;
        var hose = new SceneObject(name, kit.Runtime);
        if (parent is not null) hose.Transform.SetParent(parent, false);
        hose.Transform.Position = spec.Position;
        if (spec.AimDegrees != Vector3.Zero) hose.Transform.LocalEulerDegrees = spec.AimDegrees;

        var frame = hose.Transform;
        if (spec.UpsideDown)
        {
            // Mount × pivot = the hose's turn undone, then upside down and backwards.
            frame = kit.Child($"{name} Mount", hose.Transform).Transform;
            frame.LocalRotation = Quaternion.Conjugate(hose.Transform.LocalRotation) * MathUtil.FromEuler(180f, 0f, 0f);
        }
        var pivot = kit.Child($"{name} Rotate Dummy", frame).Transform;
        if (spec.UpsideDown) pivot.LocalEulerDegrees = spec.AimDegrees;

        var gun = pivot;
        if (spec.GunRotation is { } gunRotation)
        {
            gun = kit.Child($"{name} Gun", pivot).Transform;
            gun.LocalRotation = gunRotation;
        }
        var targetDummy = kit.Child($"{name} Target Dummy", gun, spec.TargetDummyAt).Transform;
        var aimDummy = kit.Child($"{name} Aim Target Dummy", gun, spec.AimDummyAt).Transform;

        // The targets wait where the dummies will be while the hose is parked (they move only while it sprays).
        var target = kit.Place($"{name} Target", targetDummy.Position + spec.ParkOffset, parent).Transform;
        var aimTarget = kit.Place($"{name} Aim Target", aimDummy.Position + spec.ParkOffset, parent).Transform;

        var nozzle = gun;
        if (spec.NozzleFollowsTargets)
        {
            var follower = new SceneObject($"{name} Nozzle", kit.Runtime);
            if (parent is not null) follower.Transform.SetParent(parent, false);
            var rig = follower.Add<HoseNozzle>();
            rig.grip = target;
            rig.aim = aimTarget;
            follower.Transform.Position = target.Position;
            follower.Transform.Rotation = KitchenKit.LookRotation(aimTarget.Position - target.Position);
            nozzle = follower.Transform;
        }
        return new HoseRig(kit, hose, pivot, targetDummy, aimDummy, target, aimTarget, nozzle);
    }

    /// <summary>The water jet out of the nozzle, at <paramref name="local"/> on it.</summary>
    public ParticleEmitter Water(string name, EmitterPreset preset, Vector3 local, string? tag = null)
    {
        var fx = _kit.Emitter(name, Nozzle, preset, local);
        if (tag is not null) fx.Object.Tag = tag;
        return fx;
    }

    /// <summary>
    /// A hose that hangs from the nozzle, laid every frame along a sag from the foot of the grip
    /// (<paramref name="endOffset"/>, in the nozzle's space) to a point <paramref name="startOffset"/>
    /// away, out of the picture: it goes wherever the nozzle goes.
    /// </summary>
    public HoseTube HangingTube(Transform parent, Vector3 endOffset, Vector3 startOffset, float sag, float thickness, Color color, int segmentCount = 14)
    {
        var tubeObj = _kit.Child($"{Hose.Name} Tube", parent);
        var tube = tubeObj.Add<HoseTube>();
        tube.end = Nozzle;
        tube.endOffset = endOffset;
        tube.startOffset = startOffset;
        tube.sag = sag;
        tube.thickness = thickness;
        var mesh = MeshBuilder.Cylinder(0.5f, 1f, 12, "Hose Segment");
        // The cylinder stands on y = 0; centre it so a segment can be placed by its middle.
        var centred = MeshBuilder.Combine(new[] { (mesh, Matrix4x4.CreateTranslation(0f, -0.5f, 0f)) }, name: "Hose Segment");
        var material = KitchenKit.Lit(color, "Hose");
        var segments = new Transform[segmentCount];
        for (int i = 0; i < segments.Length; i++)
            segments[i] = KitchenProps.Prop($"Hose Segment {i}", centred, material, null, Vector3.Zero, _kit.Runtime).Transform;
        tube.segments = segments;
        return tube;
    }

    /// <summary>A hose laid once through <paramref name="path"/> (world), fixed to the hose object.</summary>
    public void FixedTube(Vector3[] path, float radius, Color color) =>
        _kit.Tube(Hose.Transform, path, radius, KitchenKit.Lit(color, "Hose"));
}
