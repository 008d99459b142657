using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game;

/// <summary>
/// A hose hanging between a fixed outlet and a moving end: a row of tube pieces laid each frame
/// along a sagging curve. Each piece is a unit-high cylinder standing on its local origin.
/// </summary>
public sealed class HangingHose : Behaviour
{
    public Transform from = null!;
    public Transform to = null!;
    public float sag = 0.25f;
    public readonly List<Transform> pieces = new();

    private Vector3 _lastFrom, _lastTo;
    private bool _laid;

    protected override void OnFrame()
    {
        var a = from.Position;
        var b = to.Position;
        if (_laid && a == _lastFrom && b == _lastTo) return;
        _laid = true;
        _lastFrom = a;
        _lastTo = b;
        int n = pieces.Count;
        // A quadratic curve whose middle hangs below the lower end.
        var mid = (a + b) * 0.5f - new Vector3(0f, sag + 0.15f * Vector3.Distance(a, b), 0f);
        Vector3 At(float t) => (1 - t) * (1 - t) * a + 2 * (1 - t) * t * mid + t * t * b;
        for (int i = 0; i < n; i++)
        {
            var p0 = At((float)i / n);
            var p1 = At((float)(i + 1) / n);
            var d = p1 - p0;
            float len = d.Length();
            var piece = pieces[i];
            piece.Position = p0;
            piece.Rotation = len > 1e-6f ? FromUp(d / len) : Quaternion.Identity;
            var s = piece.LocalScale;
            piece.LocalScale = new Vector3(s.X, len * 1.04f, s.Z);
        }
    }

    /// <summary>The rotation that turns local +y onto <paramref name="dir"/> (unit).</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, FMath.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, FMath.Acos(dot));
    }
}

/// <summary>
/// The bottle neck's trigger volume for the capper. It stays switched off until the capper has
/// been taken from its rest and the siphon is well away from the neck: the siphon goes in and out
/// through the neck, and anything entering the volume counts as the capper arriving. Once the
/// capper is in place it is drawn onto the neck, so the press looks square on the bottle.
/// </summary>
public sealed class CapperRig : Behaviour
{
    public BottlingStation station = null!;
    public SceneObject neckVolume = null!;
    public Transform capper = null!;
    public Transform siphonTip = null!;
    /// <summary>Where the capper sits when it is on the neck.</summary>
    public Transform seat = null!;
    public float siphonClearance = 0.6f;
    /// <summary>The soft shadow under the capper at rest; it goes when the capper is lifted.</summary>
    public SceneObject? shadow;

    private Vector3 _rest;

    protected override void OnFirstFrame()
    {
        _rest = capper.Position;
        neckVolume.Active = false;
    }

    protected override void OnFrame()
    {
        if (!neckVolume.Active)
        {
            bool taken = Vector3.Distance(capper.Position, _rest) > 0.05f;
            if (taken && shadow.IsLive()) shadow.Active = false;
            bool siphonAway = Vector3.Distance(siphonTip.Position, neckVolume.Transform.Position) > siphonClearance;
            if (taken && siphonAway) neckVolume.Active = true;
            return;
        }
        if (station.CapperInPlace && !station.cap.Active)
            capper.Position = MathUtil.Lerp(capper.Position, seat.Position, 12f * Time.FrameTime);
    }
}

/// <summary>The beer in the bottle being poured: its surface stays level and sinks as the glass fills.</summary>
public sealed class PourBottleBeer : Behaviour
{
    public PouringBeerStation station = null!;
    public Renderer beer = null!;
    /// <summary>Points of the bottle's inside in its local space (bottom rim, shoulder, neck top).</summary>
    public Vector3[] insidePoints = Array.Empty<Vector3>();
    /// <summary>How full the bottle is before the pour.</summary>
    public float full = 0.92f;

    protected override void OnFrame()
    {
        float remaining = full * (1f - MathUtil.Clamp01(station.fillAmount / PouringBeerStation.FullAt) * 0.85f);
        float lo = float.MaxValue, hi = float.MinValue;
        var t = beer.Transform;
        foreach (var p in insidePoints)
        {
            float y = t.TransformPoint(p).Y;
            lo = Math.Min(lo, y);
            hi = Math.Max(hi, y);
        }
        beer.Material!.SetFloat(BeerShader.WorldSurface, MathUtil.Lerp(lo, hi, remaining));
    }
}
