using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Stations.Bottling;

/// <summary>
/// A pour drawn as one continuous stream instead of a chain of separate drops: each frame the live
/// particles of a stream emitter are gathered by age into short stretches, and a ribbon turned to
/// the camera runs through the middle of each stretch, from the spout to the last drop, as wide as
/// the drops (so it thins to nothing when the emitter's size multiplier does). The drops still do
/// the work (they hit the glass); the ribbon only shows their path.
/// </summary>
public sealed class StreamRibbon : Behaviour
{
    public ParticleEmitter stream = null!;
    public MeshRenderer ribbon = null!;
    /// <summary>Stretches along the stream's life.</summary>
    public int stretches = 14;
    /// <summary>The ribbon's width against the drops' size.</summary>
    public float widthFactor = 0.55f;

    /// <summary>Draws <paramref name="stream"/> as a ribbon of <paramref name="liquid"/>; the ribbon stands in world space.</summary>
    public static StreamRibbon Attach(KitchenKit kit, ParticleEmitter stream, Color liquid, string name)
    {
        var o = new SceneObject(name, kit.Runtime);
        var r = o.Add<MeshRenderer>();
        r.SharedMaterial = StreamShader.CreateMaterial(liquid, name);
        o.Active = false;
        var ribbon = stream.Object.Add<StreamRibbon>();
        ribbon.stream = stream;
        ribbon.ribbon = r;
        return ribbon;
    }

    private Mesh? _mesh;
    private Vector3[] _sum = Array.Empty<Vector3>();
    private float[] _size = Array.Empty<float>();
    private int[] _count = Array.Empty<int>();
    private readonly List<Vector3> _points = new();
    private readonly List<float> _widths = new();

    protected override void OnCreate()
    {
        _sum = new Vector3[stretches];
        _size = new float[stretches];
        _count = new int[stretches];
    }

    protected override void OnFrame()
    {
        if (_sum.Length != stretches) OnCreate();
        Gather();
        var cam = Runtime.MainCamera;
        bool show = _points.Count >= 2 && cam is not null && stream.Object.ActiveInTree;
        ribbon.Object.Active = show;
        if (show) Lay(cam!.Transform.Position);
    }

    /// <summary>The middle and width of each stretch that holds drops, from the spout on.</summary>
    private void Gather()
    {
        Array.Clear(_sum);
        Array.Clear(_size);
        Array.Clear(_count);
        _points.Clear();
        _widths.Clear();
        float longest = 0f;
        var live = stream.LiveParticles;
        foreach (var p in live) longest = MathF.Max(longest, p.StartLifetime);
        if (longest <= 0f) return;
        foreach (var p in live)
        {
            if (p.Size <= 1e-4f) continue;
            float age = p.StartLifetime - p.RemainingLifetime;
            int i = Math.Clamp((int)(age / longest * stretches), 0, stretches - 1);
            _sum[i] += p.Position;
            _size[i] += p.Size;
            _count[i]++;
        }
        var local = stream.SimulationSpace == SimulationSpace.Local;
        for (int i = 0; i < stretches; i++)
        {
            if (_count[i] == 0) continue;
            var at = _sum[i] / _count[i];
            if (local) at = stream.Transform.Position + Vector3.Transform(at, stream.Transform.Rotation);
            _points.Add(at);
            _widths.Add(_size[i] / _count[i] * widthFactor);
        }
        // The stream leaves from the spout itself.
        if (_points.Count > 0)
        {
            _points.Insert(0, stream.Transform.Position);
            _widths.Insert(0, _widths[0] * 0.8f);
        }
    }

    private void Lay(Vector3 eye)
    {
        int n = _points.Count;
        var v = new Vector3[2 * n];
        var normals = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        var tris = new int[6 * (n - 1)];
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = _points[i];
            var tangent = _points[Math.Min(i + 1, n - 1)] - _points[Math.Max(i - 1, 0)];
            if (tangent.LengthSquared() < 1e-10f) tangent = -MathUtil.UpAxis;
            var toEye = eye - p;
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-10f ? Vector3.Normalize(side) : Vector3.UnitX;
            var facing = Vector3.Normalize(toEye);
            if (i > 0) along += Vector3.Distance(_points[i - 1], p);
            float half = _widths[i] * 0.5f;
            v[2 * i] = p - side * half;
            v[2 * i + 1] = p + side * half;
            normals[2 * i] = normals[2 * i + 1] = facing;
            uv[2 * i] = new Vector2(0f, along);
            uv[2 * i + 1] = new Vector2(1f, along);
        }
        for (int i = 0; i < n - 1; i++)
        {
            int a = 2 * i;
            tris[6 * i] = a; tris[6 * i + 1] = a + 2; tris[6 * i + 2] = a + 1;
            tris[6 * i + 3] = a + 1; tris[6 * i + 4] = a + 2; tris[6 * i + 5] = a + 3;
        }
        _mesh ??= new Mesh("Stream Ribbon");
        _mesh.Vertices = v;
        _mesh.Normals = normals;
        _mesh.TexCoords = uv;
        _mesh.SubMeshes.Clear();
        _mesh.SubMeshes.Add(tris);
        _mesh.MarkChanged();
        ribbon.Mesh = _mesh;
    }
}

/// <summary>A liquid stream's look: the liquid's colour, a bright core along its middle, streaks running down it.</summary>
public static class StreamShader
{
    public const string Name = "Brewhouse/Stream";

    private static readonly string Fragment = BuiltinShaders.Fragment("""
        uniform vec4 _Color;
        void main()
        {
            float across = fragTexCoord.x * 2.0 - 1.0;
            float edge = 1.0 - across * across;
            if (edge <= 0.02) discard;
            float streak = 0.5 + 0.5 * sin(fragTexCoord.y * 90.0 - time * 14.0 + across * 2.0);
            vec3 body = _Color.rgb * (0.78 + 0.22 * edge);
            body = mix(body, vec3(1.0, 0.93, 0.7), smoothstep(0.7, 1.0, edge) * (0.35 + 0.2 * streak));
            vec3 col = body * (ambientColor * 0.6 + lightColor * 0.55) + body * 0.25;
            finalColor = vec4(col, clamp(_Color.a * (0.55 + 0.45 * edge), 0.0, 1.0));
        }
        """);

    // Made once, safely, when games on several threads (parallel tests) ask at once.
    private static readonly Lazy<Shader> _shader = new(() => new Shader(Name, BuiltinShaders.VertexSource, Fragment) { Transparent = true, DoubleSided = true });

    public static Shader Shader => _shader.Value;

    public static Material CreateMaterial(Color liquid, string name = "Stream") => new(Shader, name) { Color = liquid };
}
