using System.Collections;
using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// Props that come and go through the top of the picture by themselves (the funnel dropping in over
/// the bucket and lifted off again, the capper rising away once the cap is on) are not drawn while
/// any of their picture reaches the progress bar: they show only under it, so the bar stays clear and
/// a prop seems to come from and go to just under it. Their moves run at the end of a frame, after
/// the picture is drawn, so the test takes in the next frame's move too (the last one, repeated).
/// What is hidden here is shown again here, and nothing else.
/// </summary>
public sealed class UnderTheBar : Behaviour
{
    /// <summary>The props watched: each one's drawn parts are hidden and shown together.</summary>
    public List<SceneObject> props = new();

    /// <summary>The progress bar; absent or hidden, nothing is hidden.</summary>
    public UiElement? bar;

    /// <summary>
    /// Tools the player holds up by one end (the filling wand by its tip): while <see cref="Leaner.holding"/>,
    /// the drawn tool leans about that end towards <see cref="Leaner.towards"/> just as far as it must
    /// for its other end to stay under the bar. Only what is drawn (and the far end the hose hangs from)
    /// leans: the held end stays where the player put it, and the grips and the tip's ball stay as they
    /// are, so the tool is found and taken hold of where it always was.
    /// </summary>
    public List<Leaner> leaners = new();

    public sealed class Leaner
    {
        public Transform tool = null!, held = null!, far = null!, towards = null!;
        public Func<bool> holding = null!;
        /// <summary>The steepest lean, in degrees.</summary>
        public float maxLean = 80f;
        internal readonly List<(Transform Part, Vector3 Position, Quaternion Rotation)> parts = new();
        internal bool known;
    }

    private readonly Dictionary<SceneObject, Vector3> last = new();
    private readonly Dictionary<SceneObject, List<Renderer>> hidden = new();

    protected override void OnFirstFrame() => StartRoutine(Keep());

    // A routine waiting for the next frame runs after every frame hook: the moves that ran in them are in.
    private IEnumerator Keep()
    {
        while (true)
        {
            Apply();
            yield return null;
        }
    }

    /// <summary>Hides or shows every watched prop for where it is now and where its move takes it next.</summary>
    public void Apply()
    {
        var cam = Runtime.MainCamera;
        bool barShows = bar.IsLive() && bar.Object.ActiveInTree && cam is not null;
        float barBottom = barShows ? bar!.ScreenRect.Y : float.MaxValue;
        foreach (var l in leaners)
        {
            if (!l.tool.Object.IsLive()) continue;
            if (!l.known) Know(l);
            if (barShows && l.tool.Object.ActiveInTree && l.holding()) Lean(cam!, l, barBottom - 0.04f * Runtime.Screen.Height);
        }
        foreach (var prop in props)
        {
            if (!prop.IsLive()) continue;
            var at = prop.Transform.Position;
            var step = last.TryGetValue(prop, out var was) ? at - was : Vector3.Zero;
            last[prop] = at;
            bool reaches = barShows && prop.ActiveInTree && (Reaches(cam!, prop, Vector3.Zero, barBottom) || Reaches(cam!, prop, step, barBottom));
            if (reaches) Hide(prop);
            else Show(prop);
        }
    }

    // The tool's parts that lean, as they stand upright: what draws, and the far end.
    private static void Know(Leaner l)
    {
        l.known = true;
        foreach (var child in l.tool.Children)
        {
            bool draws = child.Object.FindInChildren<MeshRenderer>() is not null && child.Object.FindInChildren<Collider>() is null;
            if (draws || child == l.far) l.parts.Add((child, child.LocalPosition, child.LocalRotation));
        }
    }

    // The least lean (none, if the tool fits upright) that keeps the far end's picture under a line.
    private static void Lean(Camera cam, Leaner l, float under)
    {
        var held = l.held.Position;
        var pivot = l.held.LocalPosition;
        var farUpright = l.parts.FirstOrDefault(p => p.Part == l.far).Position;
        var flat = l.towards.Position - held;
        flat.Y = 0f;
        var worldAxis = Vector3.Cross(MathUtil.UpAxis, flat);
        if (worldAxis.LengthSquared() < 1e-8f) return;
        // The turn in the tool's own space (the tool itself stays as the station poses it).
        var axis = Vector3.Normalize(Vector3.Transform(Vector3.Normalize(worldAxis), Quaternion.Inverse(l.tool.Rotation)));
        bool Fits(float deg)
        {
            var local = pivot + Vector3.Transform(farUpright - pivot, Quaternion.CreateFromAxisAngle(axis, deg * MathUtil.Deg2Rad));
            var s = cam.WorldToScreen(l.tool.TransformPoint(local));
            return s.Z > 0f && s.Y <= under;
        }
        float lean = 0f;
        if (!Fits(0f))
        {
            float lo = 0f, hi = l.maxLean;
            if (Fits(hi))
                for (int i = 0; i < 20; i++) { float mid = (lo + hi) / 2f; if (Fits(mid)) hi = mid; else lo = mid; }
            lean = hi;
        }
        var turn = Quaternion.CreateFromAxisAngle(axis, lean * MathUtil.Deg2Rad);
        foreach (var (part, position, rotation) in l.parts)
        {
            part.LocalPosition = pivot + Vector3.Transform(position - pivot, turn);
            part.LocalRotation = turn * rotation;
        }
    }

    // Whether any drawn part of the prop, moved by an offset, shows at or above the bar's bottom edge.
    private static bool Reaches(Camera cam, SceneObject prop, Vector3 offset, float barBottom)
    {
        foreach (var r in prop.FindAllInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || !r.Object.ActiveInTree) continue;
            foreach (var c in StationFraming.Corners(mesh.Bounds))
            {
                var s = cam.WorldToScreen(r.Transform.TransformPoint(c) + offset);
                // Behind the camera counts as off the picture's top: the props here leave upwards.
                if (s.Z <= 0f || s.Y >= barBottom) return true;
            }
        }
        return false;
    }

    private void Hide(SceneObject prop)
    {
        if (!hidden.TryGetValue(prop, out var list)) hidden[prop] = list = new List<Renderer>();
        foreach (var r in prop.FindAllInChildren<MeshRenderer>())
            if (r.Visible)
            {
                r.Visible = false;
                list.Add(r);
            }
    }

    private void Show(SceneObject prop)
    {
        if (!hidden.TryGetValue(prop, out var list) || list.Count == 0) return;
        foreach (var r in list)
            if (r.IsLive()) r.Visible = true;
        list.Clear();
    }
}
