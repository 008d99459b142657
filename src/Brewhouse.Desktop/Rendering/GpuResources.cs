using System.Numerics;
using System.Text.RegularExpressions;
using Brewhouse.Engine;
using Raylib_cs;
using Material = Brewhouse.Engine.Material;
using TextureFilter = Brewhouse.Engine.TextureFilter;
using EShader = Brewhouse.Engine.Shader;
using ETexture = Brewhouse.Engine.Texture;
using ETexture2D = Brewhouse.Engine.Texture2D;
using EMesh = Brewhouse.Engine.Mesh;

namespace Brewhouse.Desktop.Rendering;

/// <summary>A mesh on the GPU: one vertex array, one index range per sub-mesh.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint[] Buffers = Array.Empty<uint>();
    public int Version = -1;
    /// <summary>(first index or vertex, count) per sub-mesh.</summary>
    public (int Offset, int Count)[] Ranges = Array.Empty<(int, int)>();
    /// <summary>False when the mesh had too many vertices for 16-bit indices and was expanded.</summary>
    public bool Indexed;
    public long LastUsedFrame;
}

/// <summary>A texture on the GPU, refreshed when its engine texture's version changes.</summary>
internal sealed class GpuTexture
{
    public uint Id;
    public int Width, Height, Version = -1;
    public bool Float;
    public long LastUsedFrame;
}

/// <summary>A declared uniform of a shader program: where it is and what type the source gives it.</summary>
internal readonly record struct UniformSlot(string Name, string Type, int Location, int TextureUnit);

/// <summary>A compiled program and the uniforms its source declares.</summary>
internal sealed class GpuShader
{
    public Raylib_cs.Shader Program;
    public bool Failed;
    public int Mvp = -1, MatModel = -1, MatNormal = -1;
    public int LightDirection = -1, LightColor = -1, AmbientColor = -1, GroundColor = -1, CameraPosition = -1, Time = -1;
    public UniformSlot[] Properties = Array.Empty<UniformSlot>();
    /// <summary>The frame whose light and camera values the program holds.</summary>
    public long FrameStamp = -1;
}

/// <summary>
/// GPU copies of the engine's meshes, textures and shaders: made on first use, refreshed when the
/// engine object's version changes, freed when unused for a while (a retry builds a new scene and
/// leaves the old meshes behind).
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue + 1;
    private const long FramesBeforeRelease = 600;

    private static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "lightDirection", "lightColor", "ambientColor", "groundColor", "cameraPosition", "time",
    };

    private static readonly Regex UniformDecl = new(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[[^\]]*\])?\s*;", RegexOptions.Compiled);
    private static readonly Regex Comments = new(@"//[^\n]*|/\*.*?\*/", RegexOptions.Compiled | RegexOptions.Singleline);

    private readonly Dictionary<EMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EShader, GpuShader> _shaders = new(ReferenceEqualityComparer.Instance);
    private readonly TextWriter _errors;
    private long _frame;

    public GpuResources(TextWriter errors)
    {
        _errors = errors;
        var white = stackalloc byte[] { 255, 255, 255, 255 };
        WhiteTexture = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>What a sampler without a texture reads.</summary>
    public uint WhiteTexture { get; }

    public void BeginFrame(long frame)
    {
        _frame = frame;
        if (frame % 120 != 0) return;
        foreach (var (mesh, gpu) in _meshes.Where(kv => frame - kv.Value.LastUsedFrame > FramesBeforeRelease).ToList())
        {
            FreeMesh(gpu);
            _meshes.Remove(mesh);
        }
        foreach (var (tex, gpu) in _textures.Where(kv => frame - kv.Value.LastUsedFrame > FramesBeforeRelease).ToList())
        {
            Rlgl.UnloadTexture(gpu.Id);
            _textures.Remove(tex);
        }
    }

    // ---- meshes ---------------------------------------------------------------------------------

    public GpuMesh? Mesh(EMesh mesh)
    {
        if (mesh.Vertices.Length == 0 || mesh.SubMeshCount == 0) return null;
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = new GpuMesh();
        gpu.LastUsedFrame = _frame;
        if (gpu.Version != mesh.Version)
        {
            FreeMesh(gpu);
            Upload(mesh, gpu);
            gpu.Version = mesh.Version;
        }
        return gpu;
    }

    private static void Upload(EMesh mesh, GpuMesh gpu)
    {
        var v = mesh.Vertices;
        int n = v.Length;
        var normals = new Vector3[n];
        var uvs = new Vector2[n];
        var colors = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : MathUtil.UpAxis;
            uvs[i] = i < mesh.TexCoords.Length ? mesh.TexCoords[i] : Vector2.Zero;
            colors[i] = mesh.Colors is { } c && i < c.Length ? c[i].ToVector4() : Vector4.One;
        }

        // Indices past the vertex count would read garbage on the GPU: drop those triangles.
        var subs = mesh.SubMeshes.Select(s => ValidTriangles(s, n)).ToArray();
        gpu.Indexed = n <= MaxIndexedVertices;
        Vector3[] pos = v;
        if (!gpu.Indexed)
        {
            // Too many vertices for 16-bit indices: one vertex per corner.
            var all = subs.SelectMany(s => s).ToArray();
            pos = all.Select(i => v[i]).ToArray();
            normals = all.Select(i => normals[i]).ToArray();
            uvs = all.Select(i => uvs[i]).ToArray();
            colors = all.Select(i => colors[i]).ToArray();
        }

        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        var buffers = new List<uint>
        {
            Attribute(pos, 0, 3),
            Attribute(uvs, 1, 2),
            Attribute(normals, 2, 3),
            Attribute(colors, 3, 4),
        };
        var ranges = new (int, int)[subs.Length];
        if (gpu.Indexed)
        {
            var indices = new ushort[subs.Sum(s => s.Length)];
            int at = 0;
            for (int s = 0; s < subs.Length; s++)
            {
                ranges[s] = (at, subs[s].Length);
                foreach (var i in subs[s]) indices[at++] = (ushort)i;
            }
            if (indices.Length > 0)
                fixed (ushort* p = indices) buffers.Add(Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false));
        }
        else
        {
            int at = 0;
            for (int s = 0; s < subs.Length; s++) { ranges[s] = (at, subs[s].Length); at += subs[s].Length; }
        }
        Rlgl.DisableVertexArray();
        gpu.Buffers = buffers.ToArray();
        gpu.Ranges = ranges;
    }

    private static int[] ValidTriangles(int[] tri, int vertexCount)
    {
        bool ok = tri.Length % 3 == 0;
        foreach (var i in tri) if ((uint)i >= (uint)vertexCount) { ok = false; break; }
        if (ok) return tri;
        var list = new List<int>(tri.Length);
        for (int i = 0; i + 2 < tri.Length; i += 3)
            if ((uint)tri[i] < (uint)vertexCount && (uint)tri[i + 1] < (uint)vertexCount && (uint)tri[i + 2] < (uint)vertexCount)
                list.AddRange(new[] { tri[i], tri[i + 1], tri[i + 2] });
        return list.ToArray();
    }

    private static uint Attribute<T>(T[] data, uint location, int components) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Length) * sizeof(T), false);
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
        return id;
    }

    private static void FreeMesh(GpuMesh gpu)
    {
        if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        foreach (var b in gpu.Buffers) Rlgl.UnloadVertexBuffer(b);
        gpu.Vao = 0;
        gpu.Buffers = Array.Empty<uint>();
    }

    // ---- textures -------------------------------------------------------------------------------

    /// <summary>The GPU id of a texture (white when there is none or it has been released).</summary>
    public uint Texture(ETexture? texture)
    {
        if (texture is null || texture.IsDestroyed || texture.Width <= 0 || texture.Height <= 0) return WhiteTexture;
        if (texture is OffscreenTexture { IsReleased: true }) return WhiteTexture;
        if (!_textures.TryGetValue(texture, out var gpu)) _textures[texture] = gpu = new GpuTexture();
        gpu.LastUsedFrame = _frame;
        if (gpu.Version != texture.Version)
        {
            UploadTexture(texture, gpu);
            gpu.Version = texture.Version;
        }
        return gpu.Id == 0 ? WhiteTexture : gpu.Id;
    }

    private static void UploadTexture(ETexture texture, GpuTexture gpu)
    {
        bool isFloat = texture is OffscreenTexture;
        var format = isFloat ? PixelFormat.UncompressedR32G32B32A32 : PixelFormat.UncompressedR8G8B8A8;
        bool reuse = gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height && gpu.Float == isFloat;
        int w = texture.Width, h = texture.Height;
        if (!reuse && gpu.Id != 0) { Rlgl.UnloadTexture(gpu.Id); gpu.Id = 0; }

        if (texture is ETexture2D t2)
        {
            bool mipmapped = texture.Filter == TextureFilter.Bilinear;
            // A new texture brings its mipmaps, made on the CPU: a software rasteriser makes them from
            // the uploaded picture many times slower, which showed as a long first frame.
            int levels = reuse || !mipmapped ? 1 : MipChain.Levels(w, h);
            // Our images list the top row first; GL wants v = 0 (the bottom row) first.
            var flipped = new byte[MipChain.Bytes(w, h, levels)];
            int row = w * 4;
            for (int y = 0; y < h; y++) Buffer.BlockCopy(t2.Pixels, y * row, flipped, (h - 1 - y) * row, row);
            MipChain.Fill(flipped, w, h, levels);
            fixed (byte* p = flipped)
            {
                if (reuse) Rlgl.UpdateTexture(gpu.Id, 0, 0, w, h, format, p);
                else gpu.Id = Rlgl.LoadTexture(p, w, h, format, levels);
            }
            int mips = levels;
            // A texture painted again keeps one upload; its mipmaps follow on the GPU.
            if (reuse && mipmapped && gpu.Id != 0) Rlgl.GenTextureMipmaps(gpu.Id, w, h, format, &mips);
            SetFilter(gpu.Id, texture.Filter, mips > 1, repeat: true);
        }
        else if (texture is OffscreenTexture off)
        {
            fixed (Vector4* p = off.Pixels)
            {
                if (reuse) Rlgl.UpdateTexture(gpu.Id, 0, 0, w, h, format, p);
                else gpu.Id = Rlgl.LoadTexture(p, w, h, format, 1);
            }
            SetFilter(gpu.Id, texture.Filter, false, repeat: false);
        }
        gpu.Width = w; gpu.Height = h; gpu.Float = isFloat;
    }

    private static void SetFilter(uint id, TextureFilter filter, bool mipmaps, bool repeat)
    {
        if (id == 0) return;
        int mag = filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        int min = filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : mipmaps ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        int wrap = repeat ? Rlgl.TEXTURE_WRAP_REPEAT : Rlgl.TEXTURE_WRAP_CLAMP;
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
    }

    // ---- shaders --------------------------------------------------------------------------------

    /// <summary>The program of a shader, compiled on first use; a shader that fails falls back to the lit one.</summary>
    public GpuShader Shader(EShader shader)
    {
        if (_shaders.TryGetValue(shader, out var gpu)) return gpu;
        gpu = Compile(shader);
        if (gpu.Failed)
        {
            _errors.WriteLine($"shader '{shader.Name}' did not compile or link; drawing it with the lit shader");
            gpu = shader == BuiltinShaders.Lit ? gpu : Shader(BuiltinShaders.Lit);
        }
        _shaders[shader] = gpu;
        return gpu;
    }

    private static GpuShader Compile(EShader shader)
    {
        var program = Raylib.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        var gpu = new GpuShader { Program = program };
        // raylib hands back its default program when compiling or linking fails.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault()) { gpu.Failed = true; return gpu; }

        int Loc(string name) => Raylib.GetShaderLocation(program, name);
        gpu.Mvp = Loc("mvp"); gpu.MatModel = Loc("matModel"); gpu.MatNormal = Loc("matNormal");
        gpu.LightDirection = Loc("lightDirection"); gpu.LightColor = Loc("lightColor");
        gpu.AmbientColor = Loc("ambientColor"); gpu.GroundColor = Loc("groundColor");
        gpu.CameraPosition = Loc("cameraPosition"); gpu.Time = Loc("time");

        var slots = new List<UniformSlot>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int unit = 0;
        foreach (var source in new[] { shader.VertexSource, shader.FragmentSource })
            foreach (Match m in UniformDecl.Matches(Comments.Replace(source, "")))
            {
                string type = m.Groups[1].Value, name = m.Groups[2].Value;
                if (EngineUniforms.Contains(name) || !seen.Add(name)) continue;
                int loc = Loc(name);
                if (loc < 0) continue; // declared but optimised away
                slots.Add(new UniformSlot(name, type, loc, type == "sampler2D" ? unit++ : -1));
            }
        gpu.Properties = slots.ToArray();
        return gpu;
    }

    /// <summary>Writes a material's properties into the bound program; binds its textures to their units.</summary>
    public void ApplyMaterial(GpuShader gpu, Material material)
    {
        foreach (var slot in gpu.Properties)
        {
            switch (slot.Type)
            {
                case "float":
                {
                    float f = material.Floats.TryGetValue(slot.Name, out var fv) ? fv : 0f;
                    Rlgl.SetUniform(slot.Location, &f, (int)ShaderUniformDataType.Float, 1);
                    break;
                }
                case "int":
                case "bool":
                {
                    int i = material.Floats.TryGetValue(slot.Name, out var fv) ? (int)FMath.Round(fv) : 0;
                    Rlgl.SetUniform(slot.Location, &i, (int)ShaderUniformDataType.Int, 1);
                    break;
                }
                case "vec2":
                case "vec3":
                case "vec4":
                {
                    var v = VectorOf(material, slot.Name);
                    var type = slot.Type == "vec2" ? ShaderUniformDataType.Vec2 : slot.Type == "vec3" ? ShaderUniformDataType.Vec3 : ShaderUniformDataType.Vec4;
                    Rlgl.SetUniform(slot.Location, &v, (int)type, 1);
                    break;
                }
                case "sampler2D":
                {
                    int u = slot.TextureUnit;
                    // Uploading a texture binds (and unbinds) it on the active unit: select this slot's
                    // unit first, or a refresh here would knock out the texture of the slot before.
                    Rlgl.ActiveTextureSlot(u);
                    uint id = Texture(material.Textures.TryGetValue(slot.Name, out var t) ? t : null);
                    Rlgl.EnableTexture(id);
                    Rlgl.SetUniform(slot.Location, &u, (int)ShaderUniformDataType.Int, 1);
                    break;
                }
            }
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Unbinds the textures <see cref="ApplyMaterial"/> bound.</summary>
    public static void ReleaseTextures(GpuShader gpu)
    {
        foreach (var slot in gpu.Properties)
        {
            if (slot.TextureUnit < 0) continue;
            Rlgl.ActiveTextureSlot(slot.TextureUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    private static Vector4 VectorOf(Material m, string name)
    {
        if (m.Colors.TryGetValue(name, out var c)) return c.ToVector4();
        if (m.Vectors.TryGetValue(name, out var v)) return v;
        return name.Contains("Color", StringComparison.OrdinalIgnoreCase) ? Vector4.One : Vector4.Zero;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) FreeMesh(m);
        foreach (var t in _textures.Values) Rlgl.UnloadTexture(t.Id);
        foreach (var s in _shaders.Values.Distinct())
            if (!s.Failed) Raylib.UnloadShader(s.Program);
        Rlgl.UnloadTexture(WhiteTexture);
        _meshes.Clear(); _textures.Clear(); _shaders.Clear();
    }

}

/// <summary>
/// A picture's mipmaps in one buffer after it, each level half the one before (rounded down, at
/// least 1), every pixel the mean of the 2 × 2 it covers: how GL lays out and makes them.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1 × 1, the picture itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int m = Math.Max(width, height); m > 1; m >>= 1) levels++;
        return levels;
    }

    /// <summary>Bytes of <paramref name="levels"/> levels of 8-bit RGBA.</summary>
    public static int Bytes(int width, int height, int levels)
    {
        int bytes = 0;
        for (int i = 0; i < levels; i++, width = Math.Max(1, width >> 1), height = Math.Max(1, height >> 1))
            bytes += width * height * 4;
        return bytes;
    }

    /// <summary>Fills levels 1 and down from level 0 at the start of <paramref name="data"/>.</summary>
    public static void Fill(byte[] data, int width, int height, int levels)
    {
        int src = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            int dst = src + w * h * 4;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = src + (y0 * w + x0) * 4, b = src + (y0 * w + x1) * 4;
                    int c = src + (y1 * w + x0) * 4, d = src + (y1 * w + x1) * 4;
                    int o = dst + (y * nw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src = dst; w = nw; h = nh;
        }
    }
}
