/*
 * Drives single emitters through a HeadlessHost with a fixed frame time and compares their counts,
 * cycle times and particles after a known number of steps. Most tests begin with the Emitter
 * helper, which gives a silent emitter, and then switch on only what they examine. Particles come
 * either from the emitter's own rate and bursts, from direct Emit calls, or from SetParticles with
 * values made by At. Many frame times are binary fractions such as 0.125, which lets cycle times
 * be compared exactly.
 */
using System.Numerics;

namespace Brewhouse.Engine.Tests;

/// <summary>
/// What the stations rely on from an emitter: when it starts, cycles that run on or start over,
/// emission switched off and on, where particles are born and how they move, and reading and
/// writing the live particles.
/// </summary>
public class EmitterPlaybackTests
{
    private sealed class HitCounter : Behaviour
    {
        public int Hits;
        protected override void OnParticleHit(SceneObject other) => Hits++;
    }

    /// <summary>
    /// Gives an emitter that does nothing by itself: no automatic start, no rate and no speed. The
    /// 10 s lifetime outlasts the short runs here, so a falling count is not just old age unless a
    /// test shortens it.
    /// </summary>
    private static ParticleEmitter Emitter(string name = "fx", SimulationSpace space = SimulationSpace.World)
    {
        var e = new SceneObject(name).Add<ParticleEmitter>();
        e.PlayOnCreate = false;
        e.RateOverTime = 0f;
        e.StartSpeed = 0f;
        e.StartLifetime = 10f;
        e.SimulationSpace = space;
        return e;
    }

    /// <summary>
    /// Sets the remaining and the starting lifetime alike, so the particle counts as newly born.
    /// </summary>
    private static Particle At(Vector3 position, Vector3 velocity, float life = 10f) =>
        new() { Position = position, Velocity = velocity, RemainingLifetime = life, StartLifetime = life, Size = 1f, Color = Color.White };

    // ---- starting ------------------------------------------------------------------------------

    [Theory]
    // play on create, what the scene does after adding it, playing after the first update
    [InlineData(true, "nothing", true)]
    [InlineData(false, "nothing", false)]
    [InlineData(true, "turns play on create off", false)]
    [InlineData(true, "stops it", false)]
    [InlineData(false, "plays it", true)]
    public void Whether_an_emitter_starts_is_decided_at_its_first_update_after_the_scene_code_ran(bool playOnCreate, string then, bool playing)
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = new SceneObject("fx").Add<ParticleEmitter>();
        e.PlayOnCreate = playOnCreate;
        // At 8 per second and 0.125 s a frame this makes one particle a frame, so four steps give
        // 4.
        e.RateOverTime = 8f;
        switch (then)
        {
            case "turns play on create off": e.PlayOnCreate = false; break;
            case "stops it": e.Stop(); break;
            case "plays it": e.Play(); break;
        }
        // Still zero even after Play: emission waits for the first update.
        Assert.Equal(0, e.ParticleCount);
        host.Step(4);
        Assert.Equal(playing, e.IsPlaying);
        Assert.Equal(playing ? 4 : 0, e.ParticleCount);
    }

    [Fact]
    public void Play_during_a_cycle_goes_on_with_it_and_play_after_a_finished_one_starts_over()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = Emitter();
        e.Looping = false;
        e.Duration = 0.5f;
        // Shorter than the cycle, so the burst's particles are gone by the time the 0.5 s cycle
        // ends and playback can finish.
        e.StartLifetime = 0.2f;
        e.Bursts.Add(new Burst(0f, 3));
        e.Play();
        host.Step(2);
        Assert.Equal(0.25f, e.CycleTime);
        e.Play(); // a spray button pressed again: no second burst, no restart
        host.Step();
        Assert.Equal(0.375f, e.CycleTime);
        // Six steps make 0.75 s, past the 0.5 s duration. A restart at the second Play would have
        // put the cycle at only 0.5 s here.
        host.Step(3);
        Assert.False(e.IsPlaying); // finished, and its particles are gone
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        host.Step();
        Assert.True(e.IsPlaying);
        // The burst at time 0 fires again, which shows that the new Play began a new cycle.
        Assert.Equal(3, e.ParticleCount);
        Assert.Equal(0.125f, e.CycleTime);
    }

    // ---- cycles --------------------------------------------------------------------------------

    [Fact]
    public void A_frame_across_the_end_of_a_looping_cycle_carries_its_rest_into_the_next_cycle()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var e = Emitter();
        e.Duration = 0.375f;
        e.Bursts.Add(new Burst(0f, 1));
        e.Play();
        var counts = new List<int>();
        var times = new List<float>();
        for (int i = 0; i < 4; i++) { host.Step(); counts.Add(e.ParticleCount); times.Add(e.CycleTime); }
        // The time runs 0.25, then 0.5 wraps to 0.125 with a second burst, then 0.375 lands
        // exactly on the end without starting a new cycle, then 0.625 wraps to 0.25 with the third
        // burst.
        Assert.Equal(new[] { 1, 2, 2, 3 }, counts);
        Assert.Equal(new[] { 0.25f, 0.125f, 0.375f, 0.25f }, times);
    }

    [Fact]
    public void A_one_shot_cycle_emits_at_its_rate_for_its_whole_duration_and_no_longer()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = Emitter();
        e.Looping = false;
        e.Duration = 0.5f;
        e.RateOverTime = 20f;
        e.Play();
        host.Step(20);
        // 20 per second over 0.5 s is 10. A frame is worth 2.5 particles, so the fractions have to
        // carry over between frames to reach the exact total.
        Assert.Equal(10, e.ParticleCount);
        // The steps cover 2.5 s, but a one-shot cycle's time stays at its duration.
        Assert.Equal(0.5f, e.CycleTime);
        Assert.True(e.IsPlaying); // its particles still live
    }

    [Fact]
    public void A_looping_emitter_with_emission_off_and_no_particles_stays_playing_and_emits_when_switched_on()
    {
        // The hoses: emission off until the player holds the pointer down.
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = Emitter();
        e.RateOverTime = 8f;
        e.EmissionEnabled = false;
        e.Play();
        host.Step(10);
        Assert.True(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        e.EmissionEnabled = true;
        host.Step();
        // One frame's worth only: the ten frames with emission off did not build up a backlog to
        // be released now.
        Assert.Equal(1, e.ParticleCount);
    }

    // ---- out of the scene ----------------------------------------------------------------------

    [Theory]
    [InlineData("template")]
    [InlineData("destroyed")]
    public void An_emitter_outside_the_scene_emits_nothing_when_asked(string what)
    {
        var host = new HeadlessHost();
        ParticleEmitter e;
        // Built directly, because the Emitter helper always makes a live object.
        if (what == "template") e = SceneObject.Template("splash").Add<ParticleEmitter>();
        else
        {
            e = Emitter();
            e.Object.DestroyNow();
        }
        e.Emit(5);
        e.EmitAt(new Vector3(1, 0, 0), 5);
        Assert.Equal(0, e.ParticleCount);
        host.Step();
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void A_clone_of_a_live_playing_emitter_starts_empty_and_plays_only_if_it_plays_on_create()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        var e = Emitter();
        e.RateOverTime = 8f;
        e.Play();
        host.Step(4);
        Assert.Equal(4, e.ParticleCount);

        // Cloned while the source plays with 4 particles; the clone takes over the settings but
        // neither the particles nor the playback.
        var quiet = e.Object.Clone().Find<ParticleEmitter>()!;
        Assert.Equal(0, quiet.ParticleCount);
        Assert.False(quiet.IsPlaying);
        // Changed after the first clone was made, so only the second one carries it.
        e.PlayOnCreate = true;
        var lively = e.Object.Clone().Find<ParticleEmitter>()!;
        host.Step(2);
        Assert.False(quiet.IsPlaying);
        Assert.Equal(0, quiet.ParticleCount);
        Assert.True(lively.IsPlaying);
        Assert.Equal(2, lively.ParticleCount);
        Assert.Equal(0.25f, lively.CycleTime);
    }

    // ---- where particles are born and how they move ------------------------------------------

    [Fact]
    public void A_local_space_emitter_away_from_the_origin_gives_birth_at_itself_or_at_the_point_asked_and_moves_them_with_it()
    {
        var host = new HeadlessHost(frameTime: 0.125f);
        host.Runtime.Physics.Gravity = new Vector3(0, -8f, 0);
        var e = Emitter(space: SimulationSpace.Local);
        var pos = new Vector3(1, 2, 3);
        var rot = MathUtil.FromEuler(-90, 0, 0); // pointing down
        // Away from the origin and rotated, so a mix-up of local and world values cannot give the
        // right answers by chance.
        e.Transform.Position = pos;
        e.Transform.Rotation = rot;
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 0f;
        e.ShapeRadius = 0f;
        e.StartSpeed = 4f;
        // Turns a stored local position into a world one. It reads pos at each call, so the later
        // change to pos moves its results too.
        Vector3 World(Vector3 local) => pos + Vector3.Transform(local, rot);
        Vector3 WorldDir(Vector3 local) => Vector3.Transform(local, rot);

        e.Emit(1);
        // The point is given in world space; the emitter has to convert it to its own space before
        // storing it.
        e.EmitAt(new Vector3(5, 0, 0), 1);
        var born = e.LiveParticles.ToArray();
        AssertNear(pos, World(born[0].Position));
        AssertNear(new Vector3(5, 0, 0), World(born[1].Position));
        AssertNear(new Vector3(0, -4, 0), WorldDir(born[0].Velocity));

        // One update: gravity pulls straight down in the world, then the particle moves velocity × dt.
        e.GravityModifier = 0.5f;
        // Gravity adds −8 × 0.5 × 0.125 = −0.5 to −4, giving −4.5. The move uses that new
        // velocity: −4.5 × 0.125 = −0.5625.
        host.Step();
        var p = e.LiveParticles[0];
        AssertNear(new Vector3(0, -4.5f, 0), WorldDir(p.Velocity));
        AssertNear(pos + new Vector3(0, -4.5f * 0.125f, 0), World(p.Position));

        // The particles are the emitter's: moving it moves them.
        e.Transform.Position = pos + new Vector3(0, 0, 1);
        pos += new Vector3(0, 0, 1);
        // No step is needed in between: the stored local position is unchanged and only the
        // emitter's place differs.
        AssertNear(new Vector3(1, 2 - 4.5f * 0.125f, 4), World(e.LiveParticles[0].Position));
    }

    [Fact]
    public void A_world_space_particle_moves_its_velocity_times_the_frame_time()
    {
        var host = new HeadlessHost(frameTime: 0.25f);
        var e = Emitter();
        // Play is never called, so this also shows that particles written in are simulated on an
        // emitter that is not playing.
        e.SetParticles(new[] { At(Vector3.Zero, new Vector3(2, 0, -4)) }, 1);
        host.Step(2);
        AssertNear(new Vector3(1, 0, -2), e.LiveParticles[0].Position);
    }

    // ---- reading and writing the live particles ----------------------------------------------

    [Fact]
    public void Reading_and_writing_with_a_buffer_is_bounded_by_the_buffer_the_count_and_the_most_particles()
    {
        var host = new HeadlessHost();
        var e = Emitter();
        e.MaxParticles = 4;
        var ten = Enumerable.Range(0, 10).Select(i => At(new Vector3(i, 0, 0), Vector3.Zero)).ToArray();

        e.SetParticles(ten, 10);
        Assert.Equal(4, e.ParticleCount);                  // no more than the emitter holds
        e.SetParticles(ten[..3], 50);
        Assert.Equal(3, e.ParticleCount);                  // no more than the buffer has
        // A negative count is treated as zero and empties the emitter.
        e.SetParticles(ten, -2);
        Assert.Equal(0, e.ParticleCount);

        e.SetParticles(ten, 4);
        var small = new Particle[2];
        Assert.Equal(2, e.GetParticles(small));            // no more than the buffer takes
        Assert.Equal(new Vector3(1, 0, 0), small[1].Position);
        var big = new Particle[8];
        Assert.Equal(4, e.GetParticles(big));
        Assert.Equal(new Vector3(3, 0, 0), big[3].Position);

        // Written back changed: the change is what lives on.
        big[2].Velocity = new Vector3(0, 60, 0);
        e.SetParticles(big, 4);
        host.Step();
        Assert.Equal(1f, e.LiveParticles[2].Position.Y, 4);
    }

    // ---- collisions the stations switch off ----------------------------------------------------

    [Theory]
    // collision on, reports on: hits heard, particle stopped at the floor
    [InlineData(false, true, 0, false)]
    [InlineData(true, false, 0, true)]
    [InlineData(true, true, 1, true)]
    public void Particles_collide_only_with_collision_on_and_report_only_with_reports_on(bool collide, bool reports, int heard, bool stopped)
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var floor = new SceneObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // Centred at −0.5 with height 1, the floor has its top at y = 0. A particle falling from
        // 0.5 at 10 a second would end at −0.5 after this 0.1 s frame.
        floor.Add<BoxCollider>().Size = new Vector3(4, 1, 4);
        var counter = floor.Add<HitCounter>();
        var e = Emitter();
        e.CollisionEnabled = collide;
        e.SendCollisionReports = reports;
        // Without bounce a stopped particle stays at the surface, so its height alone tells
        // whether it was stopped.
        e.Bounce = 0f;
        e.SetParticles(new[] { At(new Vector3(0, 0.5f, 0), new Vector3(0, -10, 0)) }, 1);
        host.Step();
        Assert.Equal(heard, counter.Hits);
        Assert.Equal(stopped, e.LiveParticles[0].Position.Y > -0.01f);
    }

    /// <summary>
    /// Compares by distance rather than by component, which absorbs the rounding from rotations and
    /// the space conversion.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
