/*
 * Runs the engine's physics without a window and checks where bodies, colliders, volumes and casts
 * end up. A test makes its host first, because the objects created afterwards are not handed to it
 * and join its world by themselves. StaticBox and DynamicBox then build the scene, Step advances
 * it by whole frames, and the asserts compare poses, velocities or hits with values worked out by
 * hand. With the default frame of 0.02 s, n frames are n physics steps, so 50 make one second.
 * Grid and MeshSack supply triangle meshes, and VolumeLog records the callbacks of trigger
 * volumes.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests;

public class PhysicsTests
{
    // One physics step per frame keeps the arithmetic of the expectations simple.
    private static HeadlessHost NewHost(float frameTime = 0.02f) => new(frameTime: frameTime);

    /// <summary>
    /// A collider without a RigidBody is a fixed part of the scene. The position is the centre, so
    /// a floor of height 1 placed at y = -0.5 has its top at y = 0, the level the resting heights
    /// below are counted from.
    /// </summary>
    private static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var b = o.Add<BoxCollider>();
        b.Size = size;
        return b;
    }

    /// <summary>
    /// Makes a cube with edge length size. The collider goes on before the body here; the dumbbell
    /// test covers the reverse order. A cube resting on a floor at y = 0 has its centre at size /
    /// 2.
    /// </summary>
    private static RigidBody DynamicBox(string name, Vector3 position, float size = 0.2f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Add<BoxCollider>().Size = new Vector3(size);
        return o.Add<RigidBody>();
    }

    [Theory]
    [InlineData(-9.81f)]
    [InlineData(-2f)]
    public void A_body_falls_under_the_set_gravity_and_comes_to_rest_on_the_floor(float g)
    {
        var host = NewHost();
        host.Runtime.Physics.Gravity = new Vector3(0, g, 0);
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = DynamicBox("box", new Vector3(0, 3f, 0), 0.4f);

        host.Step(25); // 0.5 s of free fall: ½·g·t²
        float fallen = 3f - rb.Transform.Position.Y;
        // The 5 % either way leaves room for stepwise integration, which does not match the
        // formula exactly. For g = -9.81 the formula gives 1.226, so 1.165 to 1.288 passes. Both
        // gravities leave the box well above the floor at this point.
        Assert.InRange(fallen, 0.5f * -g * 0.25f * 0.95f, 0.5f * -g * 0.25f * 1.05f);
        Assert.True(rb.Velocity.Y < 0f);

        host.Step(250);
        // A float as third argument is a tolerance, while an int, as in other asserts here, is a
        // number of decimal places. The five seconds just run are enough even at g = -2, where
        // falling the 2.8 units to contact takes about 1.7 s.
        Assert.Equal(0.2f, rb.Transform.Position.Y, 0.02f);
        Assert.True(rb.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Kinematic_bodies_ignore_gravity_follow_their_velocity_and_push_dynamic_ones()
    {
        var host = NewHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = DynamicBox("pusher", new Vector3(-2f, 0.5f, 0), 1f);
        pusher.IsKinematic = true;
        var crate = DynamicBox("crate", new Vector3(0, 0.25f, 0), 0.5f);

        host.Step(10);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);

        // Driven through its transform, 2 units per second towards the crate.
        for (int i = 0; i < 100; i++)
        {
            // One step lasts 0.02 s, so 0.04 per step is the 2 units per second. A hundred moves
            // take the pusher from x = -2 to x = 2.
            pusher.Transform.Position += new Vector3(0.04f, 0, 0);
            host.Step();
        }
        Assert.Equal(2f, pusher.Transform.Position.X, 3);
        // The pusher's front face ends at 2 + 0.5 = 2.5, so a crate of half width 0.25 pushed
        // ahead of it has its centre near 2.75. The bound of 2.6 allows some overlap or tilt but
        // fails if the pusher passed through.
        Assert.True(crate.Transform.Position.X > 2.6f, $"crate at {crate.Transform.Position}");

        // Driven by its own velocity: the transform follows the simulation.
        pusher.Velocity = new Vector3(0, 0, 1f);
        // Fifty steps are one second, so a velocity of 1 along z must show up as z = 1 in the
        // transform, with the height unchanged.
        host.Step(50);
        Assert.Equal(1f, pusher.Transform.Position.Z, 2);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_and_leaves_with_its_object()
    {
        var host = NewHost();
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var rb = DynamicBox("box", new Vector3(0, 0.5f, 0), 0.4f);
        host.Step(100);
        Assert.Equal(0.2f, rb.Transform.Position.Y, 0.02f);

        // Moved up through its transform, the floor lifts the box with it.
        for (int i = 0; i < 100; i++)
        {
            // Raised in small steps so that the box is carried along: 100 × 0.01 lifts the floor's
            // top to y = 1, and the box of half height 0.2 should then rest at 1.2.
            floor.Transform.Position += new Vector3(0, 0.01f, 0);
            host.Step();
        }
        host.Step(20);
        Assert.Equal(1.2f, rb.Transform.Position.Y, 0.05f);

        floor.Object.Active = false;
        // Half a second without a floor is a fall of about 1.2, from 1.2 to roughly 0. Staying
        // above 0.5 would mean that the inactive collider still held the box.
        host.Step(25);
        Assert.True(rb.Transform.Position.Y < 0.5f);

        // Reactivated far below, it catches the box again.
        floor.Transform.Position = new Vector3(0, -3.5f, 0);
        floor.Object.Active = true;
        host.Step(150);
        // The floor's top is now at -3.5 + 0.5 = -3, and the box's half height of 0.2 puts its
        // centre at -2.8.
        Assert.Equal(-2.8f, rb.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_deactivated_body_stops_and_comes_back_at_rest_where_its_transform_is()
    {
        var host = NewHost();
        var rb = DynamicBox("box", new Vector3(0, 10f, 0));
        host.Step(20);
        // 0.4 s of gravity gives about -3.9. The body needs this clear speed before it is switched
        // off, or the check that it comes back at rest would prove nothing.
        Assert.True(rb.Velocity.Y < -3f);
        rb.Object.Active = false;
        host.Step(20);
        float parked = rb.Transform.Position.Y;
        // Moved while inactive, so on reactivation the body must take its pose from the transform
        // and not from where the simulation last had it.
        rb.Transform.Position = new Vector3(5, 20, 0);
        rb.Object.Active = true;
        host.Step(1);
        Assert.True(parked < 10f);
        Assert.Equal(5f, rb.Transform.Position.X, 3);
        // One step from rest adds a velocity of about -0.2 and a drop of about 0.004. Had the old
        // -3.9 survived, the body would have dropped about 0.08 and left both ranges.
        Assert.InRange(rb.Transform.Position.Y, 19.99f, 20f);
        Assert.InRange(rb.Velocity.Y, -0.3f, 0f);

        rb.Object.DestroyNow();
        Assert.Empty(host.Runtime.Physics.RigidBodies);
        Assert.Empty(host.Runtime.Physics.Colliders);
        // Stepping the emptied world must not throw; there is nothing left to assert on.
        host.Step(2);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_with_the_rigid_body_above_them()
    {
        var host = NewHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var dumbbell = new SceneObject("dumbbell");
        dumbbell.Transform.Position = new Vector3(0, 2, 0);
        // The body is added before any collider exists, so the spheres attached to the children
        // afterwards have to find it by looking up the hierarchy. Otherwise they would be fixed
        // colliders of their own and the dumbbell would have no shape to land on.
        var rb = dumbbell.Add<RigidBody>();
        rb.Mass = 2f;
        foreach (var x in new[] { -1f, 1f })
        {
            var end = new SceneObject("end");
            // With keepWorldPose false the child is placed relative to its parent, and the local
            // position set next puts it 1 unit to either side of the bar's centre.
            end.Transform.SetParent(dumbbell.Transform, keepWorldPose: false);
            end.Transform.LocalPosition = new Vector3(x, 0, 0);
            end.Add<SphereCollider>().Radius = 0.3f;
        }
        host.Step(200);
        // Both balls rest on the floor: the bar stays level, its centre one radius up.
        Assert.Equal(0.3f, dumbbell.Transform.Position.Y, 0.03f);
        Assert.Equal(0.3f, dumbbell.Transform.Child(0).Position.Y, 0.03f);
        Assert.Equal(0.3f, dumbbell.Transform.Child(1).Position.Y, 0.03f);
    }

    [Fact]
    public void Interpolated_bodies_show_the_pose_between_steps()
    {
        // Frames of 1/60 s against physics steps of 0.02 s: some frames run no step, which is the
        // case where interpolated and plain bodies differ.
        var host = NewHost(frameTime: 1f / 60f);
        var smooth = DynamicBox("smooth", Vector3.Zero);
        var stepped = DynamicBox("stepped", new Vector3(0, 0, 5));
        foreach (var rb in new[] { smooth, stepped })
        {
            rb.UseGravity = false;
            // At 1 unit per second from x = 0, a body's x equals the time it has been simulated,
            // so the positions below can be compared with clock readings directly.
            rb.Velocity = new Vector3(1, 0, 0);
        }
        smooth.Interpolate = true;
        host.Step(12);
        for (int i = 0; i < 9; i++)
        {
            host.Step();
            float t = host.Time.Time;
            // One step behind the simulation, but moving with the clock.
            Assert.Equal(t - 0.02f, smooth.Transform.Position.X, 3);
            Assert.Equal(host.Time.PhysicsTime, stepped.Transform.Position.X, 3);
            // Interpolation alters the transform alone; the body's own Position stays at the
            // simulated pose.
            Assert.Equal(host.Time.PhysicsTime, smooth.Position.X, 3);
        }
    }

    /// <summary>
    /// Keeps the volume callbacks in the order they arrive, as text with the other collider's name,
    /// so that a whole exchange can be compared with one list.
    /// </summary>
    private sealed class VolumeLog : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnVolumeEntered(Collider other) => Events.Add("enter " + other.Name);
        protected override void OnVolumeStay(Collider other) => Events.Add("stay " + other.Name);
        protected override void OnVolumeExited(Collider other) => Events.Add("exit " + other.Name);
    }

    [Fact]
    public void A_volume_reports_a_collider_moved_by_its_transform_to_both_objects()
    {
        var host = NewHost();
        var volume = StaticBox("volume", Vector3.Zero, new Vector3(1, 1, 1));
        volume.IsTrigger = true;
        var volumeLog = volume.Object.Add<VolumeLog>();
        var capper = StaticBox("capper", new Vector3(3, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var capperLog = capper.Object.Add<VolumeLog>();

        host.Step(2);
        Assert.Empty(volumeLog.Events);

        // The volume's face is at x = 0.5 and the capper reaches from 0.45 to 0.65, so they
        // overlap by 0.05 although the capper's centre is outside.
        capper.Transform.Position = new Vector3(0.55f, 0, 0); // touching from outside
        host.Step(3);
        capper.Transform.Position = new Vector3(2f, 0, 0);
        host.Step(2);

        // Three steps of overlap give one enter and two stays, since the entering step reports no
        // stay. The exit comes once, though two steps run after the move. Neither object has a
        // rigid body, and both are told.
        Assert.Equal(new[] { "enter capper", "stay capper", "stay capper", "exit capper" }, volumeLog.Events);
        Assert.Equal(new[] { "enter volume", "stay volume", "stay volume", "exit volume" }, capperLog.Events);
    }

    [Fact]
    public void A_volume_sees_falling_and_sleeping_bodies_and_takes_no_part_in_contacts()
    {
        var host = NewHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var volume = StaticBox("volume", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        volume.IsTrigger = true;
        var log = volume.Object.Add<VolumeLog>();
        var rb = DynamicBox("box", new Vector3(0, 4, 0), 0.4f);

        // Eight seconds, long enough for the box to land and also to fall asleep. It comes to rest
        // inside the volume, which spans y = 0 to 2, so no exit may be logged.
        host.Step(400);
        Assert.Equal(0.2f, rb.Transform.Position.Y, 0.02f); // fell through the volume onto the floor
        Assert.True(rb.IsSleeping);
        Assert.Equal("enter box", log.Events[0]);
        Assert.DoesNotContain("exit box", log.Events);
        int stays = log.Events.Count;
        host.Step(5);
        // The sleeping box must still give exactly one stay per step, so volume contacts cannot
        // depend on the body being awake.
        Assert.Equal(stays + 5, log.Events.Count);

        rb.Object.DestroyNow();
        // The exit is looked for after the next step, not directly after the destruction. The
        // contact count must return to zero as well, or the volume would go on holding an entry
        // for an object that is gone.
        host.Step();
        Assert.Equal("exit box", log.Events[^1]);
        Assert.Equal(0, host.Runtime.Physics.VolumeContactCount);
    }

    [Fact]
    public void Ray_casts_find_the_nearest_hit_within_distance_and_layer_mask()
    {
        var host = NewHost();
        var near = StaticBox("near", new Vector3(0, 0, -5), Vector3.One, layer: 1);
        var far = StaticBox("far", new Vector3(0, 0, -10), Vector3.One, layer: 2);
        var volume = StaticBox("volume", new Vector3(0, 0, -2), Vector3.One, layer: 1);
        volume.IsTrigger = true;
        // A direction of length 2 shows the unit of Distance: the near box's face at z = -4.5 must
        // be reported as 4.5 in world units, not as 2.25 lengths of the direction.
        var ray = new Ray(Vector3.Zero, new Vector3(0, 0, -2)); // not normalised on purpose

        Assert.True(Physics.RayCast(ray, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, -4.5f), hit.Point);
        Assert.Equal(new Vector3(0, 0, 1), hit.Normal);

        Assert.True(Physics.RayCast(ray, out hit, 100f, LayerMask.Of(2)));
        Assert.Same(far, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);

        // 4.4 ends just short of the near box at 4.5. With triggers allowed, the same cast meets
        // the volume's face at 1.5, which the casts above passed through.
        Assert.False(Physics.RayCast(ray, out _, 4.4f));
        Assert.True(Physics.RayCast(ray, out hit, 4.4f, hitTriggers: true));
        Assert.Same(volume, hit.Collider);

        near.Object.Active = false;
        Assert.True(Physics.RayCast(ray, out hit));
        Assert.Same(far, hit.Collider);

        // No physics step needed: a moved collider is hit where it now stands.
        far.Transform.Position = new Vector3(0, 0, -3);
        Assert.True(host.Runtime.Physics.RayCast(ray, out hit));
        Assert.Equal(2.5f, hit.Distance, 4);
        Assert.False(Physics.RayCast(ray, out _, 100f, LayerMask.Of(3)));
    }

    // Short casts inside one box, asked only of the colliders in that box, hit what a cast over the
    // whole scene hits: the nearest, on the mask's layers, triggers only when asked, none switched off.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 6f, -1, false)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 4.4f, -1, true)]
    [InlineData(0f, 0f, 0f, 0f, 0f, -1f, 12f, 2, false)]
    [InlineData(0.2f, 0.1f, -3f, 0f, -0.1f, -1f, 0.5f, -1, false)]
    [InlineData(2f, 0f, -4f, -1f, 0f, 0f, 3f, -1, false)]
    [InlineData(2f, 0f, -4f, -1f, 0f, 0f, 3f, 3, false)]
    [InlineData(0f, 3f, -7f, 0f, -1f, 0f, 4f, -1, false)]
    [InlineData(0.4f, -3f, -7.2f, 0f, 1f, 0f, 4f, -1, false)]
    [InlineData(5f, 5f, 5f, 1f, 0f, 0f, 2f, -1, false)]
    public void A_cast_among_the_colliders_in_its_box_hits_what_a_cast_over_the_scene_hits(
        float ox, float oy, float oz, float dx, float dy, float dz, float distance, int layer, bool triggers)
    {
        var host = NewHost();
        StaticBox("near", new Vector3(0, 0, -5), Vector3.One, layer: 1);
        StaticBox("far", new Vector3(0, 0, -10), Vector3.One, layer: 2);
        StaticBox("volume", new Vector3(0, 0, -2), Vector3.One, layer: 1).IsTrigger = true;
        StaticBox("off", new Vector3(0, 0, -3.2f), Vector3.One, layer: 1).Object.Active = false;
        var ball = new SceneObject("ball") { Layer = 3 };
        ball.Transform.Position = new Vector3(0, 0, -4);
        ball.Add<SphereCollider>().Radius = 0.3f;
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0, 0, -7);
        // Turned this way the grid lies flat at y = 0 with its front downwards, so the row casting
        // down from y = 3 comes at its back and the row casting up from y = -3 at its front.
        // Scaled by 3, it covers 1.5 units to each side of its centre.
        wall.Transform.EulerDegrees = new Vector3(90, 0, 0);
        wall.Transform.LocalScale = new Vector3(3, 3, 3);
        wall.Add<MeshCollider>().Mesh = Grid(2);
        LayerMask? mask = layer < 0 ? null : LayerMask.Of(layer);
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz));

        bool all = Physics.RayCast(ray, out var expected, distance, mask, triggers);
        // The distance is in world units, so the direction is normalised before it is used to find
        // the end point. One row has a direction slightly longer than 1.
        var end = ray.Origin + Vector3.Normalize(ray.Direction) * distance;
        var near = new List<Collider>();
        // Min and Max order the corners, because a direction may point down an axis. A cast along
        // an axis gives a box with no thickness, and the small expansion keeps colliders at its
        // surface from being lost to rounding.
        Physics.CollidersIn(new Bounds(Vector3.Min(ray.Origin, end), Vector3.Max(ray.Origin, end)).Expand(0.01f), near, mask, triggers);
        bool among = Physics.RayCast(ray, out var hit, distance, near, mask, triggers);

        Assert.Equal(all, among);
        Assert.Same(expected.Collider, hit.Collider);
        Assert.Equal(expected.Distance, hit.Distance);
        // The list has to be shorter than the world's, otherwise the comparison would only set the
        // full cast against itself.
        Assert.True(near.Count < host.Runtime.Physics.Colliders.Count);
        Assert.DoesNotContain(near, c => !c.IsRunning || (c.IsTrigger && !triggers));
    }

    [Fact]
    public void Capsule_and_sphere_casts_follow_scale_and_rotation()
    {
        // The casts below go straight to the colliders, so the host is not used again, but the
        // objects still need a world to be created in.
        _ = NewHost();
        var o = new SceneObject("capsule");
        o.Transform.Position = new Vector3(0, 0, -5);
        o.Transform.EulerDegrees = new Vector3(0, 0, 90); // the length now runs along x
        var cap = o.Add<CapsuleCollider>();
        cap.Radius = 0.5f;
        cap.Height = 4f;

        Assert.True(cap.RayCast(new Ray(new Vector3(1.8f, 0, 0), -Vector3.UnitZ), out var hit, 10f));
        // Height includes the rounded ends, so the straight part reaches to x = 1.5 and the ray at
        // 1.8 meets the end 0.3 past its centre. There the surface stands √(0.25 - 0.09) = 0.4 in
        // front of the axis, giving 5 - 0.4 = 4.6 against 4.5 on the side.
        Assert.InRange(hit.Distance, 4.5f, 4.9f); // on the rounded end, past the side
        Assert.True(cap.RayCast(new Ray(new Vector3(-1f, 0, 0), -Vector3.UnitZ), out hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitZ, hit.Normal);
        Assert.False(cap.RayCast(new Ray(new Vector3(0, 0.6f, 0), -Vector3.UnitZ), out _, 10f));
        var b = cap.WorldBounds;
        Assert.Equal(-2f, b.Min.X, 4);
        Assert.Equal(2f, b.Max.X, 4);

        var s = new SceneObject("ball");
        s.Transform.LocalScale = new Vector3(2, 1, 1);
        var sphere = s.Add<SphereCollider>();
        Assert.True(sphere.RayCast(new Ray(new Vector3(0, 5, 0), -MathUtil.UpAxis), out hit, 10f));
        // A hit 4 below y = 5 means a world radius of 1 along y, though the scale stretches only
        // x: the collider stays a sphere instead of becoming an ellipsoid.
        Assert.Equal(4f, hit.Distance, 4);
        Assert.True(sphere.RayCast(new Ray(Vector3.Zero, MathUtil.UpAxis), out hit, 10f));
        Assert.Equal(0f, hit.Distance); // starting inside hits at once
    }

    /// <summary>A unit square in the xy plane facing +z, cut into n × n cells, texture coordinates spanning it.</summary>
    private static Mesh Grid(int n)
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        // Vertices are laid down row by row, n + 1 to a row, and the index arithmetic below relies
        // on that order. The loops include n because n cells need n + 1 edges.
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
            {
                verts.Add(new Vector3((float)x / n - 0.5f, (float)y / n - 0.5f, 0));
                uvs.Add(new Vector2((float)x / n, (float)y / n));
            }
        var tris = new List<int>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The cell's corners run counter-clockwise seen from +z, which makes that side the
                // front. For n = 2 the first cell has a = 0, b = 1, c = 4, d = 3 and gives the
                // triangles 0 1 4 and 0 4 3.
                int a = y * (n + 1) + x, b = a + 1, c = a + n + 2, d = a + n + 1;
                tris.AddRange(new[] { a, b, c, a, c, d });
            }
        var m = new Mesh("grid") { Vertices = verts.ToArray(), TexCoords = uvs.ToArray() };
        m.SubMeshes.Add(tris.ToArray());
        return m;
    }

    [Fact]
    public void A_mesh_collider_reports_the_texture_coordinate_of_a_hit()
    {
        var host = NewHost();
        var o = new SceneObject("panel");
        o.Transform.Position = new Vector3(1, 2, -3);
        o.Transform.LocalScale = new Vector3(4, 2, 1);
        o.Transform.EulerDegrees = new Vector3(0, 90, 0); // faces +x
        var mc = o.Add<MeshCollider>();
        mc.Mesh = Grid(8);

        // Local (−0.25, 0.25) on the square is uv (0.25, 0.75), wherever the panel stands.
        var target = o.Transform.TransformPoint(new Vector3(-0.25f, 0.25f, 0));
        var normal = o.Transform.TransformDirection(Vector3.UnitZ);
        // Starts 0.1 in front of the face and looks straight back at it, so the expected distance
        // is 0.1 whatever the panel's scale and rotation, provided that the transformed normal has
        // length 1.
        var ray = new Ray(target + normal * 0.1f, -normal);
        Assert.True(mc.RayCast(ray, out var hit, 2f));
        Assert.Equal(0.25f, hit.TextureCoord.X, 4);
        Assert.Equal(0.75f, hit.TextureCoord.Y, 4);
        Assert.Equal(0.1f, hit.Distance, 4);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-4f);

        Assert.False(mc.RayCast(new Ray(target - normal * 0.1f, normal), out _, 2f)); // the back face
        Assert.False(mc.RayCast(ray, out _, 0.05f));
        Assert.True(Physics.RayCast(ray, out hit));
        Assert.Same(mc, hit.Collider);

        // As a static floor it carries bodies too.
        o.Transform.SetPositionAndRotation(Vector3.Zero, MathUtil.FromEuler(-90, 0, 0));
        var rb = DynamicBox("box", new Vector3(0.3f, 1f, 0.1f), 0.2f);
        host.Step(150);
        Assert.Equal(0.1f, rb.Transform.Position.Y, 0.02f);
    }

    /// <summary>An open box as one mesh of zero thickness, its faces turned inwards: a sack.</summary>
    private static void MeshSack(float height)
    {
        var v = new List<Vector3>();
        var idx = new List<int>();
        // Adds two triangles with four vertices of their own, so k has to be read before they are
        // appended. The corners must be given counter-clockwise as seen from inside the sack;
        // reversing them turns the face outwards.
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int k = v.Count;
            v.AddRange(new[] { a, b, c, d });
            idx.AddRange(new[] { k, k + 1, k + 2, k, k + 2, k + 3 });
        }
        Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f));
        Quad(new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(0.5f, height, 0.5f), new(0.5f, height, -0.5f));
        Quad(new(-0.5f, 0, 0.5f), new(-0.5f, 0, -0.5f), new(-0.5f, height, -0.5f), new(-0.5f, height, 0.5f));
        Quad(new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f), new(-0.5f, height, 0.5f), new(0.5f, height, 0.5f));
        Quad(new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, height, -0.5f), new(-0.5f, height, -0.5f));
        var mesh = new Mesh("sack") { Vertices = v.ToArray() };
        mesh.SubMeshes.Add(idx.ToArray());
        new SceneObject("sack").Add<MeshCollider>().Mesh = mesh;
    }

    [Theory]
    [InlineData("box walls 0.2 thick", 1)]
    [InlineData("box walls 0.2 thick", 2)]
    [InlineData("box walls 0.02 thick", 3)]
    [InlineData("a mesh sack", 4)]
    [InlineData("a mesh sack", 5)]
    public void Every_fast_small_grain_dropped_into_an_open_container_ends_inside_it(string container, int seed)
    {
        var host = NewHost();
        // Inside: 1 × 0.6 × 1 above y = 0.
        if (container == "a mesh sack") MeshSack(0.6f);
        else
        {
            // The wall is placed by its thickness so that the inner faces stay at ±0.5 and the
            // bottom's top at y = 0, for thick and thin walls alike. The z walls are longer by two
            // thicknesses and close the corners.
            float wall = container.Contains("0.02") ? 0.02f : 0.2f;
            StaticBox("bottom", new Vector3(0, -wall / 2, 0), new Vector3(1 + 2 * wall, wall, 1 + 2 * wall));
            StaticBox("wall+x", new Vector3(0.5f + wall / 2, 0.3f, 0), new Vector3(wall, 0.6f, 1));
            StaticBox("wall-x", new Vector3(-0.5f - wall / 2, 0.3f, 0), new Vector3(wall, 0.6f, 1));
            StaticBox("wall+z", new Vector3(0, 0.3f, 0.5f + wall / 2), new Vector3(1 + 2 * wall, 0.6f, wall));
            StaticBox("wall-z", new Vector3(0, 0.3f, -0.5f - wall / 2), new Vector3(1 + 2 * wall, 0.6f, wall));
        }

        // A fixed seed per row makes a failing drop repeatable.
        var random = new Random(seed);
        var grains = new List<RigidBody>();
        for (int i = 0; i < 100; i++)
        {
            var g = new SceneObject("grain");
            // Each grain starts 0.02 higher than the one before, from 1.5 up to 3.48, and within
            // 0.15 of the middle, so all of them start above the opening and arrive one after
            // another.
            g.Transform.Position = new Vector3(random.NextSingle() * 0.3f - 0.15f, 1.5f + i * 0.02f, random.NextSingle() * 0.3f - 0.15f);
            g.Transform.EulerDegrees = new Vector3(random.NextSingle() * 90, random.NextSingle() * 90, 0);
            if (i % 2 == 0) g.Add<SphereCollider>().Radius = 0.03f;
            else g.Add<BoxCollider>().Size = new Vector3(0.06f, 0.04f, 0.08f);
            var rb = g.Add<RigidBody>();
            rb.Mass = 0.01f;
            // At 8 units per second a grain covers 0.16 in one step, more than its own size and
            // eight times the thin wall. Checking for overlap only at the end of a step could miss
            // the wall altogether.
            rb.Velocity = new Vector3(random.NextSingle() * 0.6f - 0.3f, -8f, random.NextSingle() * 0.6f - 0.3f);
            grains.Add(rb);
        }
        host.Step(250);
        // Judged by the grains' centres against the inner space. The offending positions go into
        // the message, which shows whether they went through the bottom, a wall or over the rim.
        var outside = grains.Select(g => g.Transform.Position)
            .Where(p => p.Y < 0f || p.Y > 0.6f || FMath.Abs(p.X) > 0.5f || FMath.Abs(p.Z) > 0.5f).ToList();
        Assert.True(outside.Count == 0, "outside: " + string.Join(" ", outside));
    }

    [Fact]
    public void A_force_lasts_one_step_and_drag_slows_a_body()
    {
        var host = NewHost();
        var rb = DynamicBox("box", Vector3.Zero);
        rb.UseGravity = false;
        rb.Mass = 2f;
        host.Step();
        rb.AddForce(new Vector3(100, 0, 0)); // 50 m/s² for one step of 0.02 s
        host.Step();
        Assert.Equal(1f, rb.Velocity.X, 3);
        // No force is added here, so the speed must stay at 1; a force that was not cleared after
        // its step would add another 1 per step.
        host.Step(5);
        Assert.Equal(1f, rb.Velocity.X, 3);

        rb.LinearDrag = 5f;
        host.Step(50); // one second of drag 5: about e^-5 of the speed is left
        // e^-5 is 0.0067. The range also admits the usual stepwise forms of drag: fifty factors of
        // 0.9 leave 0.0052, and fifty divisions by 1.1 leave 0.0085.
        Assert.InRange(rb.Velocity.X, 0.005f, 0.01f);
    }

    [Fact]
    public void A_clone_joins_the_simulation_on_its_own()
    {
        var host = NewHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var original = DynamicBox("box", new Vector3(0, 1, 0));
        host.Step(5);
        // Cloned after five steps, when the original is already falling. The copy must get a body
        // and collider of its own, which the resting place at x = 2 and the counts of three
        // colliders and two bodies confirm.
        var copy = original.Object.Clone(new Vector3(2, 1, 0)).Find<RigidBody>()!;
        host.Step(100);
        Assert.Equal(0.1f, original.Transform.Position.Y, 0.02f);
        Assert.Equal(0.1f, copy.Transform.Position.Y, 0.02f);
        Assert.Equal(2f, copy.Transform.Position.X, 0.1f);
        Assert.Equal(3, host.Runtime.Physics.Colliders.Count);
        Assert.Equal(2, host.Runtime.Physics.RigidBodies.Count);
    }

    [Fact]
    public void Disposing_the_runtime_frees_the_simulation_and_a_later_step_starts_afresh()
    {
        var host = NewHost();
        StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var rb = DynamicBox("box", new Vector3(0, 2f, 0));
        host.Step(5);
        // Held on to so that the disposed world can be inspected afterwards and told apart from
        // the one a later step creates.
        var first = host.Runtime.Physics.Jitter;
        Assert.NotNull(rb.Host);

        host.Runtime.Dispose();
        Assert.True(first.IsDisposed);
        Assert.Null(rb.Host);
        host.Runtime.Dispose(); // twice is harmless

        float y = rb.Transform.Position.Y;
        // The scene object outlives the disposed world, so stepping again must build a new
        // simulation and put the body back into it; a lower y shows that it did.
        host.Step(5);
        Assert.NotSame(first, host.Runtime.Physics.Jitter);
        Assert.True(rb.Transform.Position.Y < y, "the body no longer falls");
    }

    // The simulation's table of candidate pairs is kept near the size its pairs need; the pile grows it
    // (the boxes touch their neighbours and the floor) and its going shrinks it again. Its size must
    // change no motion: the same pile in a world that keeps Jitter's own table ends in the very same poses.
    [Fact]
    public void The_pair_table_follows_its_pairs_and_its_size_changes_no_motion()
    {
        // Fails with a clear message if the table cannot be reached, instead of letting the size
        // checks below fail for a reason that is hard to see.
        Assert.True(PairTable.Available, "this Jitter2 no longer has the pair table the world trims");
        (Vector3[] poses, int grown, int after) Pile(bool trim)
        {
            var host = NewHost();
            host.Runtime.Physics.TrimPairTable = trim;
            StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            var boxes = new List<RigidBody>();
            for (int x = 0; x < 7; x++)
                for (int z = 0; z < 7; z++)
                    for (int y = 0; y < 3; y++)
                        boxes.Add(DynamicBox($"box {x} {y} {z}", new Vector3(x * 0.21f - 0.6f, 0.1f + y * 0.21f, z * 0.21f + (y % 2) * 0.05f)));
            host.Step(60);
            int grown = host.Runtime.Physics.Jitter.DynamicTree.HashSetInfo.TotalSize;
            // Starts at 1, so one box stays with the floor and the world is not empty while the
            // table shrinks. The poses taken afterwards include those of the switched-off boxes.
            for (int i = 1; i < boxes.Count; i++) boxes[i].Object.Active = false;
            host.Step(60);
            int after = host.Runtime.Physics.Jitter.DynamicTree.HashSetInfo.TotalSize;
            var poses = boxes.Select(b => b.Transform.Position).ToArray();
            return (poses, grown, after);
        }

        var own = Pile(trim: false);
        var trimmed = Pile(trim: true);
        // Compared without tolerance: a different result in the last bit of one coordinate is
        // already a change of motion.
        Assert.Equal(own.poses, trimmed.poses);
        Assert.True(trimmed.grown > PairTable.MinimumSlots, $"the pile did not grow the table ({trimmed.grown} slots)");
        Assert.Equal(PairTable.MinimumSlots, trimmed.after);
        Assert.True(own.after > trimmed.after);
    }

    // A static collider that only changes its scale keeps its old shapes in the simulation while no
    // moving body is within reach (a swell nothing touches costs no rebuild), and has them rebuilt
    // before one arrives: a box dropped where only the new size reaches lands on it. Ray casts see the
    // new size at once.
    [Fact]
    public void A_static_collider_scaled_out_of_reach_meets_the_next_body_at_its_new_size()
    {
        var host = NewHost();
        var floor = StaticBox("floor", new Vector3(0, -0.5f, 0), new Vector3(1, 1, 1));
        StaticBox("far floor", new Vector3(20, -0.5f, 0), new Vector3(2, 1, 2));
        // Keeps a moving body in the world but 20 units away, so the first part tests a body out
        // of reach and not a world without bodies.
        var far = DynamicBox("far box", new Vector3(20, 0.5f, 0));
        host.Step(5);
        var before = floor.Host;
        floor.Transform.LocalScale = new Vector3(4, 1, 4);
        host.Step(5);
        // Host serves as the identity of what stands in the simulation: the same object means
        // nothing was rebuilt, a different one means it was. The ray at x = 1.5 lies beyond the
        // old edge at 0.5 but within the new one at 2.
        Assert.Same(before, floor.Host);
        Assert.True(host.Runtime.Physics.RayCast(new Ray(new Vector3(1.5f, 2f, 0), new Vector3(0, -1, 0)), out var hit, 5f));
        Assert.Equal(0f, hit.Point.Y, 3);

        var dropped = DynamicBox("dropped box", new Vector3(1.5f, 3f, 0));
        host.Step(150);
        Assert.Equal(0.1f, dropped.Transform.Position.Y, 0.02f);
        Assert.NotSame(before, floor.Host);
        Assert.Equal(0.1f, far.Transform.Position.Y, 0.02f);

        // A body made beside it in the very step the scale changes finds the new shapes at once.
        dropped.Object.Active = false;
        host.Step();
        var rebuilt = floor.Host;
        floor.Transform.LocalScale = new Vector3(5, 1, 5);
        // The box spans x = -2.3 to -2.1, outside the previous edge at -2 and inside the new one
        // at -2.5, so it has support only if the shapes are rebuilt within this step.
        DynamicBox("placed box", new Vector3(-2.2f, 0.1f, 0));
        host.Step();
        Assert.NotSame(rebuilt, floor.Host);
    }
}
