/*
 * Tests emitters together with the rest of the engine: cycles and bursts, ageing, collisions and
 * their reports, sub-emitters, the particle limit, templates and animation. Emitter and Box build
 * the actors, and Place writes particles with known positions and velocities just above a surface,
 * so that a single host step decides whether they hit. HitRecorder notes the frame of each report,
 * which ties it to the update that caused it. Collision tests mostly use a drop from y = 0.5 at 10
 * units a second and 0.1 s frames, a fall of 1 unit through a surface at y = 0.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// Keeps the frame number with each hit, so a test can tell a report of this update from one
    /// that came late.
    /// </summary>
    private sealed class HitRecorder : Behaviour
    {
        public readonly List<(long Frame, SceneObject Other)> Hits = new();
        protected override void OnParticleHit(SceneObject other) => Hits.Add((Time.FrameCount, other));
    }

    /// <summary>
    /// A silent emitter in world space: nothing appears unless the test emits, places or plays, and
    /// the 10 s lifetime keeps ageing out of the way.
    /// </summary>
    private static ParticleEmitter Emitter(string name = "fx", Vector3? at = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at ?? Vector3.Zero;
        var e = o.Add<ParticleEmitter>();
        e.PlayOnCreate = false;
        e.RateOverTime = 0f;
        e.StartSpeed = 0f;
        e.StartLifetime = 10f;
        e.SimulationSpace = SimulationSpace.World;
        return e;
    }

    /// <summary>
    /// The centre is given to the object and the size to the collider, so the box's top lies at
    /// center.Y + size.Y / 2.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = center;
        var c = o.Add<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>Places particles exactly: world positions, one velocity, a long life.</summary>
    private static void Place(ParticleEmitter e, Vector3 velocity, params Vector3[] worldPositions)
    {
        var buf = new Particle[worldPositions.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            var p = worldPositions[i];
            var v = velocity;
            // A local-space emitter stores particles relative to itself, so world values are
            // converted first. The order matters: the emitter's position is subtracted before its
            // rotation is undone, and the velocity, being a direction, is only rotated. The
            // conjugate serves as the inverse because a rotation has unit length. Scale is not
            // taken into account.
            if (e.SimulationSpace == SimulationSpace.Local)
            {
                var inv = Quaternion.Conjugate(e.Transform.Rotation);
                p = Vector3.Transform(p - e.Transform.Position, inv);
                v = Vector3.Transform(v, inv);
            }
            buf[i] = new Particle { Position = p, Velocity = v, RemainingLifetime = 10f, StartLifetime = 10f, Size = 1f, Color = Color.White };
        }
        // Replaces whatever the emitter held, so each placement starts from just these particles.
        e.SetParticles(buf, buf.Length);
    }

    [Fact]
    public void Rate_and_bursts_follow_the_cycle_and_emission_off_keeps_particles_and_playback()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = Emitter();
        e.PlayOnCreate = true;
        e.Duration = 1f;
        e.RateOverTime = 8f; // one per frame
        e.Bursts.Add(new Burst(0f, 5));
        e.Bursts.Add(new Burst(0.5f, 3));

        host.Step();
        Assert.True(e.IsPlaying);
        Assert.Equal(5 + 1, e.ParticleCount);
        host.Step(7); // the whole first cycle
        // Eight frames at one each, plus both bursts. The cycle time stands exactly at its 1 s
        // end, and the next cycle's burst has not fired yet.
        Assert.Equal(5 + 3 + 8, e.ParticleCount);
        host.Step(); // the second cycle starts with its burst
        Assert.Equal(16 + 5 + 1, e.ParticleCount);

        e.EmissionEnabled = false;
        // Eight frames are a full cycle, so both burst times pass without emitting anything.
        host.Step(8);
        Assert.Equal(22, e.ParticleCount);
        Assert.True(e.IsPlaying);

        e.EmissionEnabled = true;
        // The rate alone would take 22 to 30 over the next eight frames; the limit holds it at 25.
        e.MaxParticles = 25;
        host.Step(8);
        Assert.Equal(25, e.ParticleCount);

        e.Stop();
        // Raised so that the limit cannot be what keeps the count still; only Stop can.
        e.MaxParticles = 100;
        host.Step(4);
        Assert.False(e.IsPlaying);
        Assert.Equal(25, e.ParticleCount);
        e.Clear();
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        host.Step(4);
        // Four frames from zero: playing after Stop starts a new cycle instead of resuming the old
        // time.
        Assert.Equal(0.5f, e.CycleTime);
        // The time is now 0.5, already past the new end. The next update has to bring it back
        // inside the cycle, at 0.125.
        e.Duration = 0.25f; // shortened mid-cycle: the next cycle starts
        host.Step();
        Assert.Equal(0.125f, e.CycleTime);
    }

    [Fact]
    public void A_one_shot_cycle_emits_once_and_stops_playing_when_its_particles_are_gone()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = Emitter();
        e.Looping = false;
        e.Duration = 0.5f;
        e.StartLifetime = 1f;
        e.Bursts.Add(new Burst(0f, 4));
        host.Step(3);
        Assert.False(e.IsPlaying); // PlayOnCreate is off
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        host.Step(6);
        Assert.Equal(4, e.ParticleCount);
        // The cycle itself ended after four frames, but the emitter counts as playing while its
        // particles live.
        Assert.True(e.IsPlaying);
        host.Step(3); // born in the first update, they age a second over the eight after it
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);

        e.Play(); // a finished cycle plays again
        host.Step();
        Assert.Equal(4, e.ParticleCount);
    }

    [Fact]
    public void Particles_live_their_lifetime_fall_with_scaled_gravity_and_die_when_written_dead()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        host.Runtime.Physics.Gravity = new Vector3(0, -8f, 0);
        var e = Emitter();
        e.StartLifetime = 0.5f;
        e.GravityModifier = 0.5f;
        e.StartSize = 2f;
        e.StartSizeMultiplier = 1.5f;
        // Emits at once, without Play and without waiting for an update.
        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);

        host.Step();
        var ps = e.LiveParticles.ToArray();
        Assert.All(ps, p => Assert.Equal(-0.5f, p.Velocity.Y, 4)); // −8 × 0.5 × 0.125
        // The start size times its multiplier, 2 × 1.5.
        Assert.All(ps, p => Assert.Equal(3f, p.Size));
        // The start value of 0.5 less one frame of 0.125. Three more frames use up the rest, so
        // the particles vanish in the fourth step.
        Assert.All(ps, p => Assert.Equal(0.375f, p.RemainingLifetime, 4));
        host.Step(2);
        Assert.Equal(3, e.ParticleCount);
        host.Step();
        Assert.Equal(0, e.ParticleCount);

        e.StartLifetime = 10f;
        e.Emit(3);
        // Sized to the emitter's limit so that every live particle fits; n then tells how many
        // entries are real when writing back.
        var buf = new Particle[e.MaxParticles];
        int n = e.GetParticles(buf);
        buf[1].RemainingLifetime = 0f;
        e.SetParticles(buf, n);
        Assert.Equal(3, e.ParticleCount); // still there until the next update
        host.Step();
        Assert.Equal(2, e.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World)]
    [InlineData(SimulationSpace.Local)]
    public void One_report_per_emitter_and_hit_object_each_update_reaches_both_sides_with_this_updates_events(SimulationSpace space)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        // Object a stands on two colliders, side by side; particles land on both in the same update.
        var a = Box("a", new Vector3(-2, -0.5f, 0), new Vector3(1, 1, 2));
        // With the second collider below, object a covers x from −3 to −2 and from −2 to −1.
        // Particles landing at −2.5 and −1.5 therefore hit different colliders of one object.
        a.Center = new Vector3(-0.5f, 0, 0);
        var a2 = a.Object.Add<BoxCollider>();
        a2.Size = new Vector3(1, 1, 2);
        a2.Center = new Vector3(0.5f, 0, 0);
        var b = Box("b", new Vector3(2, -0.5f, 0), new Vector3(2, 1, 2));
        var ra = a.Object.Add<HitRecorder>();
        var rb = b.Object.Add<HitRecorder>();
        var e = Emitter("hose", new Vector3(0, 3, 1));
        // An arbitrary turn, so the local-space case has to convert positions, normals and
        // velocities to give the same world values as the other case.
        e.Transform.Rotation = MathUtil.FromEuler(30, 40, 10);
        e.SimulationSpace = space;
        e.CollisionEnabled = true;
        e.Bounce = 0.5f;
        var re = e.Object.Add<HitRecorder>();
        var other = Emitter("other");
        other.CollisionEnabled = true;
        host.Step();

        Place(e, new Vector3(0, -10, 0), new(-2.5f, 0.5f, 0), new(-2, 0.5f, 0.5f), new(-1.5f, 0.5f, 0), new(2, 0.5f, 0), new(2.2f, 0.5f, 0));
        Place(other, new Vector3(0, -10, 0), new Vector3(-2, 0.5f, 0));
        host.Step();
        // Read after the step, so it is the number of the frame in which the hits were reported.
        long f = host.Time.FrameCount;

        Assert.Equal(2, ra.Hits.Count); // one from each emitter, however many particles and colliders
        Assert.Contains((f, e.Object), ra.Hits);
        Assert.Contains((f, other.Object), ra.Hits);
        Assert.Equal(new[] { (f, e.Object) }, rb.Hits);
        Assert.Equal(2, re.Hits.Count); // and one to the emitter per object it hit
        Assert.Contains((f, a.Object), re.Hits);
        Assert.Contains((f, b.Object), re.Hits);

        var events = new List<ParticleCollisionEvent>();
        // Three of the five particles fall on a and two on b: reports are merged per object, but
        // each particle keeps its own event.
        Assert.Equal(3, e.GetCollisionEvents(a.Object, events));
        Assert.All(events, ev =>
        {
            Assert.Equal(0f, ev.Intersection.Y, 4);
            Assert.Equal(MathUtil.UpAxis, ev.Normal);
            // The event carries the velocity of arrival; after the bounce it would be +5.
            Assert.Equal(-10f, ev.Velocity.Y, 3);
            Assert.True(ReferenceEquals(ev.Collider, a) || ReferenceEquals(ev.Collider, a2));
        });
        Assert.Contains(events, ev => ReferenceEquals(ev.Collider, a));   // the one report carries the
        Assert.Contains(events, ev => ReferenceEquals(ev.Collider, a2));  // events of both colliders
        Assert.Contains(events, ev => Vector3.Distance(ev.Intersection, new Vector3(-2, 0, 0.5f)) < 1e-3f);
        Assert.Equal(2, e.GetCollisionEvents(b.Object, events));

        // Bounced: on its way up at half the speed, just above the surface.
        var world = e.LiveParticles.ToArray().Select(p => space == SimulationSpace.World ? p.Velocity : Vector3.Transform(p.Velocity, e.Transform.Rotation));
        Assert.All(world, v => Assert.Equal(5f, v.Y, 3));

        host.Step(); // rising: no hits, no reports, no events left over
        Assert.Equal(2, ra.Hits.Count);
        Assert.Equal(0, e.GetCollisionEvents(a.Object, events));
    }

    [Theory]
    [InlineData("mask excludes the layer", true)]
    [InlineData("mask includes the layer", false)]
    [InlineData("trigger", true)]
    [InlineData("inactive object", true)]
    [InlineData("destroyed collider", true)]
    public void Particles_pass_colliders_they_must_not_hit(string why, bool passes)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), layer: 3);
        var rec = floor.Object.Add<HitRecorder>();
        var e = Emitter();
        e.CollisionEnabled = true;
        // Only the first case has a mask without the floor's layer 3. The others include it, so
        // nothing but the named reason can let the particle through.
        e.CollidesWith = why == "mask excludes the layer" ? LayerMask.Of(1, 2) : LayerMask.Of(3);
        if (why == "trigger") floor.IsTrigger = true;
        if (why == "inactive object") floor.Object.Active = false;
        // Removes just the collider; its object and the recorder stay in the scene.
        if (why == "destroyed collider") floor.DestroyNow();
        Place(e, new Vector3(0, -10, 0), new Vector3(0, 0.5f, 0));
        host.Step();
        // A particle that passes ends at 0.5 − 1 = −0.5, while one that hits stays near the
        // surface at 0, so −0.4 separates the two.
        Assert.Equal(passes, e.LiveParticles[0].Position.Y < -0.4f);
        Assert.Equal(passes ? 0 : 1, rec.Hits.Count);
    }

    [Fact]
    public void Lifetime_loss_kills_on_hit_and_the_sub_emitter_gets_particles_at_the_hit_points()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var floor = Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var bubbles = Emitter("bubbles");
        // A point shape adds no spread, so particles are born exactly at the hit point and can be
        // checked by position.
        bubbles.Shape = EmitterShape.Point;
        var soap = Emitter("soap");
        bubbles.Transform.SetParent(soap.Transform);
        soap.CollisionEnabled = true;
        // A loss of 1 takes the whole lifetime, which removes the particle in the update that it
        // hits.
        soap.LifetimeLoss = 1f;
        soap.CollisionSubEmitter = bubbles;
        soap.SubEmitterBurst = 2;
        host.Step();

        Place(soap, new Vector3(0, -10, 0), new(1, 0.5f, 1), new(-3, 0.5f, 2));
        host.Step();
        Assert.Equal(0, soap.ParticleCount);
        // Two hits with a burst of two each.
        Assert.Equal(4, bubbles.ParticleCount);
        var at = bubbles.LiveParticles.ToArray().Select(p => p.Position).ToList();
        Assert.Equal(2, at.Count(p => Vector3.Distance(p, new Vector3(1, 0, 1)) < 1e-3f));
        Assert.Equal(2, at.Count(p => Vector3.Distance(p, new Vector3(-3, 0, 2)) < 1e-3f));

        // A template as sub-emitter: one clone in the scene takes the particles.
        var tpl = SceneObject.Template("splash");
        var splash = tpl.Add<ParticleEmitter>();
        splash.PlayOnCreate = false;
        splash.Shape = EmitterShape.Point;
        splash.RateOverTime = 0f;
        splash.StartSpeed = 0f;
        splash.SimulationSpace = SimulationSpace.World;
        soap.CollisionSubEmitter = splash;
        soap.SubEmitterBurst = 1;
        Place(soap, new Vector3(0, -10, 0), new Vector3(1, 0.5f, 1));
        host.Step();
        // A second hit in a later frame has to reuse the clone made for the first one, not add
        // another.
        Place(soap, new Vector3(0, -10, 0), new Vector3(2, 0.5f, 1));
        host.Step();
        var clones = host.Runtime.Particles.Emitters.Where(x => x.Object.Name == "splash").ToList();
        var clone = Assert.Single(clones);
        // The template itself stays empty; both particles, one per hit, are in the clone.
        Assert.Equal(0, splash.ParticleCount);
        Assert.Equal(2, clone.ParticleCount);
        Assert.Contains(clone.LiveParticles.ToArray(), p => Vector3.Distance(p.Position, new Vector3(2, 0, 1)) < 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_emitter_either_skips_new_particles_or_recycles_its_oldest(bool recycle)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var e = Emitter();
        e.Shape = EmitterShape.Point;
        e.MaxParticles = 4;
        e.RecycleOldestWhenFull = recycle;
        host.Step();
        // One particle per frame gives each its own age, and its x tells the order of birth: 0 is
        // the oldest.
        for (int i = 0; i < 4; i++) { e.EmitAt(new Vector3(i, 0, 0), 1); host.Step(); }
        Assert.Equal(4, e.ParticleCount);

        // Two more, at x = 10 and 11; then more than the emitter holds in one go.
        e.EmitAt(new Vector3(10, 0, 0), 1);
        e.EmitAt(new Vector3(11, 0, 0), 1);
        var xs = e.LiveParticles.ToArray().Select(p => p.Position.X).ToArray();
        // Recycling drops 0 and 1 and puts the new ones at the end, so the live particles stay in
        // order of birth. Without it the two calls change nothing.
        Assert.Equal(recycle ? new[] { 2f, 3f, 10f, 11f } : new[] { 0f, 1f, 2f, 3f }, xs);
        host.Step();
        // Nine asked of an emitter that holds four: recycling replaces all four and still stops at
        // the limit.
        e.EmitAt(new Vector3(20, 0, 0), 9);
        Assert.Equal(4, e.ParticleCount);
        Assert.Equal(recycle ? 4 : 0, e.LiveParticles.ToArray().Count(p => p.Position.X == 20f));

        // Lowered below what is alive: recycling still ends at the new limit.
        e.MaxParticles = 2;
        e.EmitAt(new Vector3(30, 0, 0), 1);
        // Lowering the limit alone removes nothing: without recycling all four stay alive and the
        // new one is refused.
        Assert.Equal(recycle ? 2 : 4, e.ParticleCount);
    }

    [Fact]
    public void A_template_never_simulates_and_its_clone_plays_on_creation()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var tpl = SceneObject.Template("sparkle");
        var fx = tpl.Add<ParticleEmitter>();
        fx.RateOverTime = 20f;
        // Has no effect on a template, as the zero count after the steps shows.
        fx.Emit(5);
        host.Step(5);
        Assert.Equal(0, fx.ParticleCount);
        Assert.DoesNotContain(fx, host.Runtime.Particles.Emitters);

        var clone = tpl.Clone(new Vector3(1, 0, 0)).Find<ParticleEmitter>()!;
        host.Step(5);
        Assert.True(clone.IsPlaying);
        // 20 per second at 0.1 s a frame is two a frame, ten over five steps.
        Assert.Equal(10, clone.ParticleCount);
        Assert.Equal(0, fx.ParticleCount);
        // The clone has its own burst list, so adding a burst to one does not change the other.
        Assert.NotSame(fx.Bursts, clone.Bursts);

        clone.Object.Active = false; // paused while inactive
        host.Step(5);
        Assert.Equal(10, clone.ParticleCount);
        clone.Object.DestroyNow();
        Assert.DoesNotContain(clone, host.Runtime.Particles.Emitters);
    }

    [Fact]
    public void A_cone_sprays_along_the_emitters_forward_within_its_angle()
    {
        _ = new HeadlessHost();
        var e = Emitter(at: new Vector3(0, 2, 0));
        e.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0); // pointing down
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 20f;
        e.ShapeRadius = 0.2f;
        e.StartSpeed = 3f;
        // Read without a step in between, so the positions and velocities are those given at
        // birth.
        e.Emit(200);
        foreach (var p in e.LiveParticles)
        {
            Assert.Equal(3f, p.Velocity.Length(), 3);
            // The emitter's forward points down here, so the angle is measured from the downward
            // axis.
            float angle = FMath.Acos(Vector3.Dot(Vector3.Normalize(p.Velocity), -MathUtil.UpAxis)) * MathUtil.Rad2Deg;
            Assert.InRange(angle, 0f, 20.01f);
            // The disc of birth points lies across the spray direction, hence level here: the
            // height stays the emitter's and only x and z vary, within the radius.
            Assert.Equal(2f, p.Position.Y, 4);
            Assert.InRange(new Vector2(p.Position.X, p.Position.Z).Length(), 0f, 0.2001f);
        }
    }

    [Fact]
    public void Particles_collide_with_the_pose_animation_gave_a_collider_in_the_same_frame()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        // Covers x from 4 to 6 at first, so a drop at x = 0 would miss it.
        var lid = Box("lid", new Vector3(5, -0.5f, 0), new Vector3(2, 1, 2));
        var anim = lid.Object.Add<AnimationController>();
        anim.AddState("Open");
        anim.AddState("Close", new AnimationClip("close", 1f).Move("", new Vector3(5, -0.5f, 0), new Vector3(0, -0.5f, 0)));
        var rec = lid.Object.Add<HitRecorder>();
        var e = Emitter();
        e.CollisionEnabled = true;
        host.Step();

        // Starting at the clip's end puts the lid at x = 0, covering −1 to 1. The hit depends on
        // animation moving the collider before particles are tested in the same frame.
        anim.Play("Close", 0, 1f); // the lid slides under the drop this frame
        Place(e, new Vector3(0, -10, 0), new Vector3(0, 0.5f, 0));
        host.Step();
        Assert.Equal(new[] { (host.Time.FrameCount, e.Object) }, rec.Hits);
    }
}
