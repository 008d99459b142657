/*
 * Compares the engine's physics step with plain Jitter2 on the same boxes and container.
 * EngineScene and RawScene each build their own world from the shared Start and Container data and
 * offer the same Run, so the two can be timed alike. BenchmarkDotNet gets a fresh scene for each
 * iteration through the targeted setups, and Quick does the same by hand over nine rounds, then
 * checks how far the two worlds have drifted apart. A change to bodies, order or step settings in
 * one scene has to be mirrored in the other, or the ratio compares different work.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brewhouse.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Brewhouse.Bench;

/// <summary>
/// 200 small boxes settling in an open container: one fixed physics step through the engine (a whole
/// frame of 1/50 s with nothing else in the scene) against a bare simulation world holding the same
/// bodies, set up and stepped the way the engine sets up and steps its own.
/// </summary>
[SimpleJob(invocationCount: 1, iterationCount: 12, warmupCount: 2)]
public class PhysicsStepBench
{
    public const int Boxes = 200;
    /// <summary>
    /// 100 steps of 0.02 s are 2 s of settling. The benchmarks and Time both divide by this number
    /// to give a cost per step.
    /// </summary>
    public const int StepsPerRun = 100;
    public const float FixedStep = 0.02f;

    private EngineScene? _engine;
    private RawScene? _raw;

    /// <summary>
    /// Running alters the scene, so a new one is built before each iteration; with one invocation
    /// per iteration, no run starts from boxes that have already settled.
    /// </summary>
    [IterationSetup(Target = nameof(Engine))]
    public void SetupEngine() => _engine = new EngineScene();

    [IterationSetup(Target = nameof(RawJitter))]
    public void SetupRaw() => _raw = new RawScene();

    [Benchmark(Baseline = true, OperationsPerInvoke = StepsPerRun)]
    public void RawJitter() => _raw!.Run(StepsPerRun);

    [Benchmark(OperationsPerInvoke = StepsPerRun)]
    public void Engine() => _engine!.Run(StepsPerRun);

    /// <summary>Where box <paramref name="i"/> starts: a loose grid two layers deep above the container.</summary>
    internal static Vector3 Start(int i)
    {
        // For i = 137 this gives layer 1, row 3, column 7, so the box starts at (0.385, 0.56,
        // -0.235). The 0.155 spacing leaves 0.055 between boxes of 0.1, and the last column's
        // outer face, at 0.745, stays short of the wall at 0.8.
        int layer = i / 100, row = i % 100 / 10, col = i % 10;
        return new Vector3(-0.7f + col * 0.155f, 0.3f + layer * 0.2f + row * 0.02f, -0.7f + row * 0.155f);
    }

    /// <summary>Floor and four walls 0.2 thick around an inner 1.6 × 1 × 1.6.</summary>
    internal static (Vector3 Center, Vector3 Size)[] Container =
    {
        (new Vector3(0, -0.1f, 0), new Vector3(2f, 0.2f, 2f)),
        (new Vector3(0.9f, 0.5f, 0), new Vector3(0.2f, 1f, 1.6f)),
        (new Vector3(-0.9f, 0.5f, 0), new Vector3(0.2f, 1f, 1.6f)),
        (new Vector3(0, 0.5f, 0.9f), new Vector3(2f, 1f, 0.2f)),
        (new Vector3(0, 0.5f, -0.9f), new Vector3(2f, 1f, 0.2f)),
    };

    public sealed class EngineScene
    {
        /// <summary>
        /// The frame time equals the fixed step so that one host step covers the same simulated
        /// time as one pass of RawScene.Run. As a field initializer it also creates the host before
        /// the constructor makes any object.
        /// </summary>
        private readonly HeadlessHost _host = new(frameTime: FixedStep);
        public readonly List<Brewhouse.Engine.RigidBody> Bodies = new();

        public EngineScene()
        {
            foreach (var (c, s) in Container)
            {
                var wall = new SceneObject("wall");
                wall.Transform.Position = c;
                wall.Add<BoxCollider>().Size = s;
            }
            for (int i = 0; i < Boxes; i++)
            {
                var box = new SceneObject("box");
                box.Transform.Position = Start(i);
                box.Add<BoxCollider>().Size = new Vector3(0.1f);
                Bodies.Add(box.Add<Brewhouse.Engine.RigidBody>());
            }
        }

        public void Run(int steps)
        {
            // Several engine scenes can exist at once, and a later one may have taken over as the
            // current runtime.
            _host.Runtime.MakeCurrent();
            _host.Step(steps);
        }
    }

    public sealed class RawScene
    {
        private readonly World _world = new() { SubstepCount = 1, CcdVelocityThreshold = 0.5f };
        public readonly List<Jitter2.Dynamics.RigidBody> Bodies = new();

        public RawScene()
        {
            // The same bodies in the same order as the engine makes them: moving bodies, then walls, then shapes.
            for (int i = 0; i < Boxes; i++)
            {
                var b = _world.CreateRigidBody();
                b.Position = Start(i);
                Bodies.Add(b);
            }
            foreach (var (c, s) in Container)
            {
                var wall = _world.CreateRigidBody();
                wall.Position = c;
                // Preserve leaves the body's mass and inertia as they are, skipping a
                // recalculation that a static wall has no use for.
                wall.AddShape(new BoxShape(s.X, s.Y, s.Z), MassInertiaUpdateMode.Preserve);
                wall.MotionType = MotionType.Static;
            }
            foreach (var b in Bodies)
            {
                b.AddShape(new BoxShape(0.1f), MassInertiaUpdateMode.Preserve);
                // Has to follow AddShape: the inertia for a mass of 1 is worked out from the
                // shapes the body holds, and Preserve did not do it.
                b.SetMassInertia(1f);
                b.EnableCcd = true;
                // Turns off linear damping only; the angular value is read back and kept.
                b.Damping = (0f, b.Damping.Item2);
            }
        }

        public void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // One step here is two world steps of 0.01 s, so a run of 100 makes 200 calls. The
                // false keeps the solver on the calling thread.
                _world.Step(FixedStep / 2, false);
                _world.Step(FixedStep / 2, false);
            }
        }
    }

    /// <summary>A short run without the benchmark harness: median time per step of each and their ratio.</summary>
    [QuickMode("quick-physics")]
    public static void Quick()
    {
        const int rounds = 9;
        var engine = new List<double>();
        var raw = new List<double>();
        // Warm up both paths once.
        new EngineScene().Run(20);
        new RawScene().Run(20);
        for (int r = 0; r < rounds; r++)
        {
            var e = new EngineScene();
            var w = new RawScene();
            // Clears the garbage from building the scenes, so that its collection is less likely
            // to fall inside a timed run.
            GC.Collect();
            // The order swaps each round, so neither side always gains or loses by going first.
            if (r % 2 == 0) { raw.Add(Time(() => w.Run(StepsPerRun))); engine.Add(Time(() => e.Run(StepsPerRun))); }
            else { engine.Add(Time(() => e.Run(StepsPerRun))); raw.Add(Time(() => w.Run(StepsPerRun))); }
            // Tests box centres against the inner half-width of 0.8 and height of 1. An escaped
            // box makes for less contact work, so the round is reported, though its times still
            // count.
            int inside = e.Bodies.Count(b => b.Transform.Position is { Y: > 0f and < 1f } p && FMath.Abs(p.X) < 0.8f && FMath.Abs(p.Z) < 0.8f);
            if (inside != Boxes) Console.WriteLine($"round {r}: only {inside} of {Boxes} boxes inside the container");
        }
        var e2 = new EngineScene();
        var w2 = new RawScene();
        e2.Run(StepsPerRun);
        w2.Run(StepsPerRun);
        float drift = 0f;
        // Pairs boxes by index, which works because both scenes fill Bodies in the order of Start.
        // The result is the largest single distance, not an average.
        for (int i = 0; i < Boxes; i++) drift = FMath.Max(drift, Vector3.Distance(e2.Bodies[i].Transform.Position, w2.Bodies[i].Position));
        Console.WriteLine($"largest difference between the two worlds' box positions after {StepsPerRun} steps: {drift:G3}");
        double me = Median(engine), mr = Median(raw);
        Console.WriteLine($"physics step, {Boxes} boxes of 0.1 settling in an open container ({StepsPerRun} steps of {FixedStep} s, median of {rounds} runs):");
        Console.WriteLine($"  engine frame   {me:F3} ms/step");
        Console.WriteLine($"  raw Jitter2    {mr:F3} ms/step");
        Console.WriteLine($"  ratio          {me / mr:F2}x (target at most 1.30x)");
    }

    private static double Time(Action a)
    {
        // The action must run exactly StepsPerRun steps, or the time per step is wrong.
        var sw = Stopwatch.StartNew();
        a();
        return sw.Elapsed.TotalMilliseconds / StepsPerRun;
    }

    private static double Median(List<double> xs)
    {
        // Sorts a copy, so the caller's list keeps its order. Nine values give index 4, the true
        // middle; an even count would give the upper of the two middle values, and an empty list
        // throws.
        var s = xs.OrderBy(x => x).ToList();
        return s[s.Count / 2];
    }
}
