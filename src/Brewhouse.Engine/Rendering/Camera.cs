using System.Numerics;

namespace Brewhouse.Engine;

[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }

/// <summary>A perspective camera looking along its local −z.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (in a view narrower than <see cref="FitWidthAspect"/>, the least one).</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>
    /// 0: the vertical field of view is always <see cref="FieldOfView"/>. Otherwise, in a view narrower
    /// than this aspect (width / height) the vertical field widens so that the view keeps the width it
    /// has at this aspect: what is framed side to side stays in view in a narrow or portrait window.
    /// </summary>
    public float FitWidthAspect { get; set; }

    /// <summary>The vertical field of view in degrees for a view of this aspect (width / height).</summary>
    public float VerticalFieldOfView(float aspect)
    {
        if (FitWidthAspect <= 0f || aspect <= 0f || aspect >= FitWidthAspect) return FieldOfView;
        float tanHalf = FMath.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f) * FitWidthAspect / aspect;
        return FMath.Min(2f * FMath.Atan(tanHalf) * MathUtil.Rad2Deg, 170f);
    }

    /// <summary>The vertical field of view in degrees for the current screen.</summary>
    public float EffectiveFieldOfView => VerticalFieldOfView(Screen.Aspect);
    public float Near { get; set; } = 0.05f;
    public float Far { get; set; } = 200f;
    public bool IsMain { get; set; } = true;
    public Color Background { get; set; } = new(0.55f, 0.72f, 0.86f);
    public DepthTextureMode DepthTextureMode { get; set; }

    internal override void OnEnterScene() => Runtime.Cameras.Add(this);
    internal override void OnLeaveScene() => Runtime.Cameras.Remove(this);

    private Screen Screen => Runtime.Screen;

    // Both matrices are asked for many times a frame (every point the HUD and the built-in player
    // put on screen), so each is kept until what it is made from changes.
    private int _viewVersion = -1;
    private Matrix4x4 _view;
    private (float Fov, float Fit, float Aspect, float Near, float Far) _projectionKey;
    private bool _hasProjection;
    private Matrix4x4 _projection;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            if (t.Version != _viewVersion)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                _view = Matrix4x4.CreateLookAt(pos, pos + Vector3.Transform(-Vector3.UnitZ, rot), Vector3.Transform(MathUtil.UpAxis, rot));
                _viewVersion = t.Version;
            }
            return _view;
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var key = (FieldOfView, FitWidthAspect, Screen.Aspect, Near, Far);
            if (!_hasProjection || !key.Equals(_projectionKey))
            {
                _projection = Matrix4x4.CreatePerspectiveFieldOfView(VerticalFieldOfView(key.Item3) * MathUtil.Deg2Rad, key.Item3, Near, Far);
                _projectionKey = key;
                _hasProjection = true;
            }
            return _projection;
        }
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        base.OnCloned(original, map);
        // A clone has a transform of its own.
        _viewVersion = -1;
    }

    /// <summary>Pixels (bottom-left origin) to viewport units: (0, 0) bottom-left, (1, 1) top-right; z kept.</summary>
    public Vector3 ScreenToViewport(Vector3 screen) =>
        new(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height), screen.Z);

    public Vector3 ViewportToScreen(Vector3 viewport) =>
        new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    /// <summary>The ray from the camera through a screen point in pixels (bottom-left origin); unit direction.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var vp = ScreenToViewport(new Vector3(screen, 0));
        float ndcX = vp.X * 2f - 1f, ndcY = vp.Y * 2f - 1f;
        float tanHalf = FMath.Tan(EffectiveFieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3(ndcX * tanHalf * Screen.Aspect, ndcY * tanHalf, -1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        var origin = Transform.Position + dir * (Near / FMath.Max(1e-6f, Vector3.Dot(dir, Transform.Forward)));
        return new Ray(origin, dir);
    }

    /// <summary>World point to pixels (bottom-left origin); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        if (FMath.Abs(clip.W) < 1e-9f) return new Vector3(0, 0, -view.Z);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height, -view.Z);
    }
}
