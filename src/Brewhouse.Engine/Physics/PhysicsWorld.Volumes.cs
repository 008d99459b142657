using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Brewhouse.Engine;

// Trigger volumes. The simulation has none of its own: trigger shapes are kept out of contacts by the
// broad-phase filter, and after each step every volume asks the tree for what its bounding box touches
// and confirms each candidate with an exact overlap test. That finds sleeping bodies and pairs that the
// simulation never pairs by itself (a collider moved only through its transform against a static one).
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private HashSet<VolumePair> _inside = new();
    private HashSet<VolumePair> _insideNext = new();
    private readonly List<VolumePair> _order = new();
    private readonly List<VolumePair> _orderNext = new();
    private readonly List<(VolumePair Pair, VolumeReport Kind)> _reports = new();
    private readonly List<Component> _deliverScratch = new();

    private enum VolumeReport { Entered, Stay, Exited }

    /// <summary>Two colliders, at least one a trigger, in a fixed order.</summary>
    private readonly record struct VolumePair(Collider A, Collider B)
    {
        public static VolumePair Of(Collider x, Collider y) => x.Id < y.Id ? new(x, y) : new(y, x);
    }

    /// <summary>Pairs of colliders overlapping now (at least one of each pair a trigger).</summary>
    public int VolumeContactCount => _inside.Count;

    private void DetectVolumes(World world)
    {
        _insideNext.Clear();
        _orderNext.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var volume = _colliders[i];
            if (!volume.IsTrigger || volume.Host is null) continue;
            foreach (var shape in volume.Shapes)
            {
                _candidates.Clear();
                var box = shape.WorldBoundingBox;
                world.DynamicTree.Query(_candidates, box);
                foreach (var proxy in _candidates)
                {
                    if (proxy is not RigidBodyShape other || !_shapeOwners.TryGetValue(other, out var oc)) continue;
                    if (oc == volume || oc.Host == volume.Host) continue; // one body does not touch itself
                    var pair = VolumePair.Of(volume, oc);
                    if (_insideNext.Contains(pair)) continue;
                    if (!Overlaps(shape, other)) continue;
                    _insideNext.Add(pair);
                    _orderNext.Add(pair);
                }
            }
        }

        _reports.Clear();
        foreach (var p in _order)
            if (!_insideNext.Contains(p)) _reports.Add((p, VolumeReport.Exited));
        foreach (var p in _orderNext)
            _reports.Add((p, _inside.Contains(p) ? VolumeReport.Stay : VolumeReport.Entered));

        (_inside, _insideNext) = (_insideNext, _inside);
        _order.Clear();
        _order.AddRange(_orderNext);

        // Reports run last: a behaviour may move, add or destroy anything from here on.
        foreach (var (pair, kind) in _reports)
        {
            Deliver(pair.A, pair.B, kind);
            Deliver(pair.B, pair.A, kind);
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba is null || bb is null) return false;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Tells the behaviours on <paramref name="self"/>'s object (and its body's object) about <paramref name="other"/>.</summary>
    private void Deliver(Collider self, Collider other, VolumeReport kind)
    {
        if (self.IsDestroyed && kind != VolumeReport.Exited) return;
        var obj = self.Object;
        DeliverTo(obj, other, kind);
        var bodyObject = self.Owner?.Object ?? (self.IsDestroyed ? null : self.Object.FindInAncestors<RigidBody>()?.Object);
        if (bodyObject is not null && bodyObject != obj) DeliverTo(bodyObject, other, kind);
    }

    private void DeliverTo(SceneObject obj, Collider other, VolumeReport kind)
    {
        if (!obj.InScene) return;
        _deliverScratch.Clear();
        _deliverScratch.AddRange(obj.Components);
        foreach (var c in _deliverScratch)
        {
            if (c is not Behaviour b || !b.IsRunning) continue;
            switch (kind)
            {
                case VolumeReport.Entered: b.RunVolumeEntered(other); break;
                case VolumeReport.Stay: b.RunVolumeStay(other); break;
                default: b.RunVolumeExited(other); break;
            }
        }
    }
}
