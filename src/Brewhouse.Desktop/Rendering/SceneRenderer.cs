/*
 * Renders a frame in three stages. Collect walks the active objects, listing renderers and
 * emitters and picking a light; Sort turns those into four lists of mesh items and two of
 * particles; Draw then runs the passes in a fixed order, changing depth and blend state between
 * them. Meshes go through DrawMesh with their own programs, particles through rlgl's batch with
 * the matrices Draw loads. The lists are fields refilled on each frame, so the stages can't be
 * reordered. Engine matrices multiply row vectors, so they are transposed on the way to raylib.
 */
using System.Numerics;
using Brewhouse.Engine;
using Raylib_cs;
using Material = Brewhouse.Engine.Material;
using ECamera = Brewhouse.Engine.Camera;
using EColor = Brewhouse.Engine.Color;
using ETexture2D = Brewhouse.Engine.Texture2D;

namespace Brewhouse.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene of a runtime from its main camera: every running renderer's material slots
/// (opaque first, then transparent back to front, additive, and overlays last) and the particles as camera-facing
/// sprites, lit by the scene's key light.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly GpuResources _gpu;
    private readonly List<Renderer> _renderers = new();
    private readonly List<ParticleEmitter> _emitters = new();
    private readonly List<DrawItem> _opaque = new(), _transparent = new(), _additive = new(), _overlay = new();
    private readonly List<(ParticleEmitter Emitter, float Distance)> _alphaParticles = new(), _additiveParticles = new();
    /// <summary>
    /// Scratch space shared by the emitters in turn: only the first n entries, as returned by
    /// GetParticles, belong to the current one.
    /// </summary>
    private Particle[] _particles = new Particle[512];
    private Light? _light;
    /// <summary>
    /// Compared with GpuShader.FrameStamp: a program already stamped with this number keeps its
    /// light, camera and time values.
    /// </summary>
    private long _frame;
    private float _time;

    /// <summary>
    /// The dot is only built as an engine texture here; it reaches the GPU when DrawParticles first
    /// asks for it. The GpuResources stay the caller's to dispose.
    /// </summary>
    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        ParticleDot = MakeDot(64);
    }

    /// <summary>What a particle looks like when its emitter has no texture: a soft round dot.</summary>
    public ETexture2D ParticleDot { get; }

    /// <summary>Draw calls of the last frame (meshes plus particle batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Distance is squared and serves only for comparing. Order is the material slot, which settles
    /// ties between the slots of one renderer.
    /// </summary>
    private readonly record struct DrawItem(Renderer Renderer, GpuMesh Mesh, int SubMesh, Material Material, Matrix4x4 World, float Distance, int Order);

    /// <summary>
    /// Each new picture needs a new frame number, or programs go on using the previous camera
    /// position and light.
    /// </summary>
    public void Draw(Runtime runtime, int width, int height, long frame)
    {
        _frame = frame;
        _time = runtime.Time.Time;
        DrawCalls = 0;
        Collect(runtime);
        var cam = runtime.MainCamera;
        // Cleared before the camera check, so a scene without a camera shows a plain background
        // and not the previous picture.
        Raylib.ClearBackground(ToRaylib(cam?.Background ?? new EColor(0.2f, 0.2f, 0.22f)));
        if (cam is null || width <= 0 || height <= 0) return;

        var view = cam.ViewMatrix;
        var fov = cam.VerticalFieldOfView((float)width / height);
        var proj = Perspective(fov, (float)width / height, cam.Near, cam.Far);
        var viewProj = view * proj;
        var camPos = cam.Transform.Position;

        // Sorting also uploads new or changed meshes, so each draw item holds a ready vertex array
        // before the passes begin.
        Sort(camPos);

        // raylib's own 3D mode sets up depth testing and the matrix stack; our matrices replace its camera.
        Raylib.BeginMode3D(new Camera3D(camPos, camPos + cam.Transform.Forward, cam.Transform.Up, fov, CameraProjection.Perspective));
        // The particle batch is transformed by these two matrices, while meshes get theirs as
        // uniforms. Both must come from the same view and proj, or sprites would drift against the
        // meshes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);

        Rlgl.EnableDepthMask();
        foreach (var it in _opaque) DrawMesh(it, viewProj, camPos);

        // Transparent surfaces are still tested against the opaque depth but leave none of their
        // own, so they can't cut holes in what is blended after them.
        Rlgl.DisableDepthMask();
        foreach (var it in _transparent) DrawMesh(it, viewProj, camPos);
        DrawParticles(_alphaParticles, cam);

        Rlgl.SetBlendMode(BlendMode.Additive);
        foreach (var it in _additive) DrawMesh(it, viewProj, camPos);
        DrawParticles(_additiveParticles, cam);

        // Batched vertices are drawn with the state at flush time, so the batch is emptied before
        // the blend mode and depth test change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (_overlay.Count > 0)
        {
            // Without the depth test overlays show even through nearer geometry.
            Rlgl.DisableDepthTest();
            foreach (var it in _overlay) DrawMesh(it, viewProj, camPos);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
        }
        // Depth writes must be on again when the frame ends: the next clear would leave the depth
        // buffer untouched while they are masked.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    // ---- gathering ------------------------------------------------------------------------------

    private void Collect(Runtime runtime)
    {
        _renderers.Clear();
        _emitters.Clear();
        _light = null;
        foreach (var root in runtime.Scenes.Roots) Walk(root);
    }

    // One walk over the active tree: inactive objects hide their whole subtree.
    private void Walk(SceneObject o)
    {
        if (!o.Active || o.IsDestroyed) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            // A disabled component drops out alone; the object's other components and its children
            // are still visited.
            if (c.IsDestroyed || !c.IsEnabled) continue;
            switch (c)
            {
                // Sort relies on this filter when it reads r.Mesh without a null check.
                case Renderer r when r.Visible && r.Mesh is not null && r.SlotCount > 0: _renderers.Add(r); break;
                case ParticleEmitter e when e.ParticleCount > 0: _emitters.Add(e); break;
                // The first enabled light in walk order wins, a parent's before its children's;
                // later ones match no case.
                case Light l when _light is null: _light = l; break;
            }
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.Child(i).Object);
    }

    private void Sort(Vector3 camPos)
    {
        _opaque.Clear(); _transparent.Clear(); _additive.Clear(); _overlay.Clear();
        foreach (var r in _renderers)
        {
            var mesh = r.Mesh!;
            var gpu = _gpu.Mesh(mesh);
            // A mesh without vertices or sub-meshes gives null, which also keeps the sub-mesh
            // index below from becoming −1.
            if (gpu is null) continue;
            var world = r.Transform.WorldMatrix;
            // Measured to the centre of the bounds in world space. Squares sort like the distances
            // themselves: 3 and 5 become 9 and 25.
            float dist = Vector3.DistanceSquared(Vector3.Transform(mesh.Bounds.Center, world), camPos);
            for (int slot = 0; slot < r.SlotCount; slot++)
            {
                var mat = r.DrawnMaterial(slot);
                if (mat is null || mat.IsDestroyed) continue;
                // Slots past the sub-meshes draw the last sub-mesh again: how an overlay shows.
                int sub = Math.Min(slot, gpu.Ranges.Length - 1);
                var item = new DrawItem(r, gpu, sub, mat, world, dist, slot);
                // The order of these tests decides for shaders with several flags: one that is
                // both overlay and additive lands here and is drawn with alpha blending.
                if (mat.Shader.Overlay) _overlay.Add(item);
                else if (mat.Shader.Additive) _additive.Add(item);
                else if (mat.Shader.Transparent) _transparent.Add(item);
                else _opaque.Add(item);
            }
        }
        // Opaque: grouped by program to spare state changes; the rest back to front, overlays after their base.
        _opaque.Sort((a, b) =>
        {
            int c = a.Material.RenderOrder.CompareTo(b.Material.RenderOrder);
            if (c != 0) return c;
            // The hash order itself means nothing; equal hashes just bring a shader's items
            // together. Within a group the nearest comes first, so the depth test can reject
            // hidden pixels behind it.
            c = a.Material.Shader.GetHashCode().CompareTo(b.Material.Shader.GetHashCode());
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        });
        Comparison<DrawItem> backToFront = (a, b) =>
        {
            int c = a.Material.RenderOrder.CompareTo(b.Material.RenderOrder);
            if (c != 0) return c;
            // Swapped operands put the farthest first. Slots of one renderer tie on distance, and
            // List.Sort is not stable, so the slot number must decide that slot 0 is drawn before
            // slot 1.
            c = b.Distance.CompareTo(a.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        };
        _transparent.Sort(backToFront);
        _additive.Sort(backToFront);
        _overlay.Sort(backToFront);

        _alphaParticles.Clear(); _additiveParticles.Clear();
        foreach (var e in _emitters)
        {
            // Only whole emitters are ordered, by their origin; particles within one are drawn in
            // the order GetParticles returns them.
            float d = Vector3.DistanceSquared(e.Transform.Position, camPos);
            (e.Additive ? _additiveParticles : _alphaParticles).Add((e, d));
        }
        _alphaParticles.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        _additiveParticles.Sort((a, b) => b.Distance.CompareTo(a.Distance));
    }

    // ---- meshes ---------------------------------------------------------------------------------

    private void DrawMesh(in DrawItem it, in Matrix4x4 viewProj, Vector3 camPos)
    {
        var shader = it.Material.Shader;
        var gs = _gpu.Shader(shader);
        // Other shaders fall back to the lit one, so this is reached only when the lit shader
        // itself failed.
        if (gs.Failed) return;
        Rlgl.EnableShader(gs.Program.Id);
        // Uniforms stay in a program between draws, so the shared values are written once per
        // frame, and only after the program is enabled.
        if (gs.FrameStamp != _frame) SetFrameUniforms(gs, camPos);

        var model = it.World;
        if (gs.Mvp >= 0) Rlgl.SetUniformMatrix(gs.Mvp, Matrix4x4.Transpose(model * viewProj));
        if (gs.MatModel >= 0) Rlgl.SetUniformMatrix(gs.MatModel, Matrix4x4.Transpose(model));
        if (gs.MatNormal >= 0)
        {
            // GL wants the inverse transpose in column form: that is the plain inverse of our row-form matrix.
            Matrix4x4.Invert(model, out var inv);
            Rlgl.SetUniformMatrix(gs.MatNormal, inv);
        }
        _gpu.ApplyMaterial(gs, it.Material);

        // A mirroring scale turns the winding inside out.
        bool mirrored = model.GetDeterminant() < 0;
        // Culling follows the material's own shader, even when the lit program stands in for it.
        if (shader.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? 0 : 1); // 0 front, 1 back
        }

        // The offset counts indices for an indexed mesh and vertices for an expanded one. A count
        // of 0 is possible when Upload dropped all of a sub-mesh's triangles.
        var (offset, count) = it.Mesh.Ranges[it.SubMesh];
        if (count > 0)
        {
            Rlgl.EnableVertexArray(it.Mesh.Vao);
            if (it.Mesh.Indexed) Rlgl.DrawVertexArrayElements(offset, count, null);
            else Rlgl.DrawVertexArray(offset, count);
            Rlgl.DisableVertexArray();
            DrawCalls++;
        }
        GpuResources.ReleaseTextures(gs);
        // The cull face outlasts this call, so it goes back to back faces for whatever is drawn
        // next.
        if (mirrored) Rlgl.SetCullFace(1);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Writes to the currently enabled program, so the caller must enable gs first.
    /// </summary>
    private void SetFrameUniforms(GpuShader gs, Vector3 camPos)
    {
        gs.FrameStamp = _frame;
        Vector3 dir, radiance, amb, ground;
        if (_light is { } l)
        {
            dir = l.TowardsLight;
            radiance = l.Radiance;
            amb = Rgb(l.Ambient);
            ground = Rgb(l.GroundAmbient);
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.5f));
            radiance = new Vector3(0.8f);
            amb = new Vector3(0.45f);
            ground = new Vector3(0.3f);
        }
        Set3(gs.LightDirection, dir);
        Set3(gs.LightColor, radiance);
        Set3(gs.AmbientColor, amb);
        Set3(gs.GroundColor, ground);
        Set3(gs.CameraPosition, camPos);
        if (gs.Time >= 0)
        {
            float t = _time;
            Rlgl.SetUniform(gs.Time, &t, (int)ShaderUniformDataType.Float, 1);
        }
    }

    private static void Set3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    // ---- particles ------------------------------------------------------------------------------

    private void DrawParticles(List<(ParticleEmitter Emitter, float Distance)> list, ECamera cam)
    {
        if (list.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        foreach (var (e, _) in list)
        {
            // Grows to at least double, so a slowly rising count doesn't reallocate each frame:
            // from 512, a need of 600 gives 1024 and a need of 3000 gives 3000.
            if (_particles.Length < e.ParticleCount) _particles = new Particle[Math.Max(e.ParticleCount, _particles.Length * 2)];
            int n = e.GetParticles(_particles);
            if (n == 0) continue;
            bool local = e.SimulationSpace == SimulationSpace.Local;
            var origin = e.Transform.Position;
            var rot = e.Transform.Rotation;
            uint tex = _gpu.Texture(e.Texture ?? ParticleDot);
            const int Chunk = 1024;
            for (int start = 0; start < n; start += Chunk)
            {
                int end = Math.Min(n, start + Chunk);
                // Each sprite takes four vertices. Room is made before Begin so that a chunk isn't
                // split; 2500 particles go out as 1024, 1024 and 452.
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.SetTexture(tex);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ref var p = ref _particles[i];
                    // Runs from 0 at birth to 1 at death: with 1 of 4 seconds left it is 0.75. A
                    // particle without a lifetime counts as newborn, which avoids dividing by
                    // zero.
                    float life = p.StartLifetime > 0 ? MathUtil.Clamp01(1f - p.RemainingLifetime / p.StartLifetime) : 0f;
                    float size = p.Size * MathUtil.LerpUnclamped(1f, e.EndSizeFactor, life);
                    if (size <= 0f) continue;
                    // Full alpha until 65% of the life, then a straight fade to nothing: at 0.825
                    // the factor is 0.5.
                    float alpha = p.Color.A * (e.FadeOut && life > 0.65f ? (1f - life) / 0.35f : 1f);
                    if (alpha <= 0.002f) continue;
                    // Local particles follow the emitter's rotation and position, but not its
                    // scale.
                    var pos = local ? origin + Vector3.Transform(p.Position, rot) : p.Position;
                    var r = right * (size * 0.5f);
                    var u = up * (size * 0.5f);
                    Rlgl.Color4ub(Byte(p.Color.R), Byte(p.Color.G), Byte(p.Color.B), Byte(alpha));
                    // v = 0 belongs at the lower corners, because textures are uploaded with their
                    // bottom row first.
                    Vertex(pos - r - u, 0, 0);
                    Vertex(pos + r - u, 1, 0);
                    Vertex(pos + r + u, 1, 1);
                    Vertex(pos - r + u, 0, 1);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            Rlgl.DrawRenderBatchActive();
            // Counts one per emitter, however many chunks it took.
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- helpers --------------------------------------------------------------------------------

    /// <summary>An OpenGL perspective (depth −1…1) in our row-vector form.</summary>
    internal static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / FMath.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        // The camera looks along −Z and w becomes −z. With near 1 and far 3 the depth terms are −2
        // and −3: z = −1 gives −1 / 1 = −1, and z = −3 gives 3 / 3 = 1. Near and far must differ.
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps, so 0.5 gives 128 and values above 1 give 255.
    /// </summary>
    internal static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    internal static Raylib_cs.Color ToRaylib(EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    private static ETexture2D MakeDot(int size)
    {
        var t = new ETexture2D(size, size, "Particle Dot");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance from the centre, 1 at the middle of each edge; corners go past 1 and
                // are clamped to zero alpha.
                float d = FMath.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = MathUtil.Clamp01(1f - d);
                // Smoothstep flattens both ends of the ramp, so the rim shows no edge: 0.25
                // becomes about 0.16, while 0.5 stays.
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, new EColor(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }
}
