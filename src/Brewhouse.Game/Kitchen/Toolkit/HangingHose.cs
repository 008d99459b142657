using System.Numerics;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen.Toolkit;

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
            piece.Rotation = len > 1e-6f ? KitchenKit.FromUp(d / len) : Quaternion.Identity;
            var s = piece.LocalScale;
            piece.LocalScale = new Vector3(s.X, len * 1.04f, s.Z);
        }
    }
}
