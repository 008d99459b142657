/*
 * Builds a repeatable scene and times its frames in two ways. ParticleScene owns the runtime, the
 * emitter and a shared hit total; its constructor makes that runtime current, Fill brings the
 * spray to its cap, and only then do calls to Frame measure a full load. ParticleBench gives a
 * filled scene to BenchmarkDotNet, while Quick times one through QuickMode and sets it against a
 * second scene that has the same colliders but no particles.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brewhouse.Engine;

namespace Brewhouse.Bench;

/// <summary>
/// A spray of 2,000 colliding particles over 40 colliders (a floor, boxes and spheres), the worst the
/// kitchen asks of the particles: every particle collides, many rest on the floor and hit it every
/// frame. One benchmark operation is one frame of a scene that holds nothing else.
/// </summary>
public sealed class ParticleScene
{
    public readonly Runtime Runtime = new(seed: 1);
    public readonly ParticleEmitter Spray;
    /// <summary>
    /// The counters on the spray and on the colliders all add to this one total, which is why Quick
    /// halves it.
    /// </summary>
    public int Reports;

    private sealed class Counter : Behaviour
    {
        public ParticleScene? Scene;
        protected override void OnParticleHit(SceneObject other) => Scene!.Reports++;
    }

    public ParticleScene(bool collide = true)
    {
        // Must come before the first SceneObject: objects are made without naming a runtime, so
        // they rely on the current one.
        Runtime.MakeCurrent();
        // The fixed seed gives the same layout each run. An R call added, removed or moved shifts
        // the draws after it and so changes the scene being measured.
        var r = new Random(5);
        float R(float a, float b) => a + (float)r.NextDouble() * (b - a);
        Add(new SceneObject("floor"), o => { o.Transform.Position = new Vector3(0, -0.5f, 0); o.Add<BoxCollider>().Size = new Vector3(20, 1, 20); });
        for (int i = 0; i < 39; i++)
        {
            var o = new SceneObject("prop" + i);
            o.Transform.Position = new Vector3(R(-5, 5), R(0.3f, 3f), R(-5, 5));
            o.Transform.Rotation = MathUtil.FromEuler(R(0, 90), R(0, 90), 0);
            // Even numbers become boxes and odd ones spheres: 20 boxes and 19 spheres, which with
            // the floor make the 40 colliders.
            if (i % 2 == 0) o.Add<BoxCollider>().Size = new Vector3(R(0.4f, 1.5f), R(0.2f, 1f), R(0.4f, 1.5f));
            else o.Add<SphereCollider>().Radius = R(0.2f, 0.8f);
            Add(o, _ => { });
        }

        var fx = new SceneObject("spray");
        fx.Transform.Position = new Vector3(0, 6, 0);
        fx.Transform.Rotation = MathUtil.FromEuler(-90, 0, 0);
        Spray = fx.Add<ParticleEmitter>();
        Spray.SimulationSpace = SimulationSpace.World;
        Spray.Shape = EmitterShape.Cone;
        Spray.ShapeAngle = 35f;
        Spray.ShapeRadius = 1f;
        Spray.StartSpeed = new FloatRange(2f, 4f);
        Spray.StartLifetime = 4f;
        // 600 a second over a 4 s life could sustain 2,400 particles, so the cap of 2,000 is the
        // limit that counts. Lowering rate or lifetime may leave the spray short of it.
        Spray.RateOverTime = 600f;
        Spray.MaxParticles = 2000;
        Spray.GravityModifier = 1f;
        Spray.CollisionEnabled = collide;
        Spray.Bounce = 0.4f;
        Spray.Dampen = 0.1f;
        fx.Add<Counter>().Scene = this;
    }

    private void Add(SceneObject o, Action<SceneObject> setUp)
    {
        setUp(o);
        o.Add<Counter>().Scene = this;
    }

    /// <summary>Runs until the spray is full (2,000 live particles).</summary>
    public void Fill()
    {
        // At 600 a second the cap needs at least 200 frames; the bound of 600 (10 s) ends the loop
        // if it is never reached. The next 60 frames run in either case.
        for (int i = 0; i < 600 && Spray.ParticleCount < Spray.MaxParticles; i++) Frame();
        for (int i = 0; i < 60; i++) Frame();
    }

    public void Frame() => Runtime.Frame(1f / 60f);

    [QuickMode("quick-particles")]
    private static void Quick()
    {
        var s = new ParticleScene();
        s.Fill();
        int reports0 = s.Reports;
        long events = 0;
        // The warm-up runs this body too, so events covers 200 + 2,000 frames, hence the 2,200 it
        // is divided by below.
        var (median, p90, min) = QuickMode.Time(() => { s.Frame(); events += s.Spray.CollisionEvents.Count; }, warmup: 200, samples: 2000);
        int live = s.Spray.ParticleCount;
        // Counts only what this thread allocates, averaged over 100 frames by whole-number
        // division.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) s.Frame();
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / 100;
        var empty = new ParticleScene(collide: false);
        empty.Spray.MaxParticles = 0;
        var (baseMedian, _, _) = QuickMode.Time(empty.Frame, warmup: 200, samples: 2000);
        Console.WriteLine($"particles: {live} live, 40 colliders, {events / 2200.0:0} particle hits and {(s.Reports - reports0) / 2 / 2200.0:0.0} colliders hit per frame");
        Console.WriteLine($"frame with particle update: median {median:0.000} ms, p90 {p90:0.000} ms, min {min:0.000} ms");
        long bytes1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) empty.Frame();
        long emptyPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes1) / 100;
        Console.WriteLine($"same frame without particles: median {baseMedian:0.000} ms");
        Console.WriteLine($"allocated per frame: {perFrame} B with particles, {emptyPerFrame} B without");
    }
}

[MemoryDiagnoser]
public class ParticleBench
{
    private ParticleScene _scene = null!;

    [GlobalSetup]
    public void SetUp()
    {
        _scene = new ParticleScene();
        _scene.Fill();
    }

    /// <summary>One frame: 2,000 colliding particles against 40 colliders.</summary>
    [Benchmark]
    public void CollidingSprayFrame()
    {
        // Selects this scene's runtime again, in case another has become current since the setup.
        _scene.Runtime.MakeCurrent();
        _scene.Frame();
    }
}
