using System.Numerics;

namespace Brewhouse.Engine;

/// <summary>
/// One number for the whole state of a game: every object's name, activity and local pose, every
/// rigid body's motion, every live particle, and the clocks, bit for bit. Two runs of the same build
/// on the same kind of machine with the same seed and input end with the same hash; one differing bit
/// anywhere changes it. A diagnostic for replays, not a save format.
/// </summary>
public static class SceneStateHash
{
    public static ulong Of(Runtime rt)
    {
        var h = new Fnv();
        h.Add(rt.Time.FrameCount);
        h.Add(BitConverter.DoubleToInt64Bits(rt.Time.TimeD));
        h.Add(BitConverter.DoubleToInt64Bits(rt.Time.PhysicsTimeD));
        foreach (var o in rt.Scenes.AllObjects())
        {
            h.Add(o.Name);
            h.Add(o.Active ? 1 : 0);
            var t = o.Transform;
            h.Add(t.LocalPosition);
            h.Add(t.LocalRotation);
            h.Add(t.LocalScale);
        }
        foreach (var rb in rt.Physics.RigidBodies)
        {
            h.Add(rb.Object.Name);
            h.Add(rb.Velocity);
            h.Add(rb.AngularVelocity);
        }
        foreach (var e in rt.Particles.Emitters)
        {
            h.Add(e.Object.Name);
            h.Add(e.ParticleCount);
            foreach (var p in e.LiveParticles)
            {
                h.Add(p.Position);
                h.Add(p.Velocity);
                h.Add(BitConverter.SingleToInt32Bits(p.RemainingLifetime));
            }
        }
        return h.Value;
    }

    /// <summary>The hash as the summary prints it: 16 hexadecimal digits.</summary>
    public static string Text(Runtime rt) => Of(rt).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // FNV-1a over 64 bits: no seed, so the same state gives the same number in every process
    // (HashCode is seeded afresh per process and would not do).
    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(long v)
        {
            var x = Value;
            for (int i = 0; i < 8; i++)
            {
                x ^= (byte)(v >> (8 * i));
                x *= 1099511628211UL;
            }
            Value = x;
        }

        public void Add(string s)
        {
            Add(s.Length);
            foreach (char c in s) Add(c);
        }

        public void Add(Vector3 v)
        {
            Add(BitConverter.SingleToInt32Bits(v.X));
            Add(BitConverter.SingleToInt32Bits(v.Y));
            Add(BitConverter.SingleToInt32Bits(v.Z));
        }

        public void Add(Quaternion q)
        {
            Add(BitConverter.SingleToInt32Bits(q.X));
            Add(BitConverter.SingleToInt32Bits(q.Y));
            Add(BitConverter.SingleToInt32Bits(q.Z));
            Add(BitConverter.SingleToInt32Bits(q.W));
        }
    }
}
