namespace Brewhouse.Engine;

/// <summary>
/// Plays keyframed clips on an object and its children. States hold a clip; triggers move to the
/// state their transition names; float parameters drive a clip's pose directly.
/// <para>Each layer plays one state at a time; the first state added to a layer is where it starts.
/// Layers are posed in order, so a later layer wins on a property both animate. Each update: pending
/// triggers take their transitions, every layer advances by the scaled frame time (a state entered
/// since the last update shows its starting pose first), then the poses are written to the
/// transforms as local position, rotation and scale.</para>
/// </summary>
public sealed class AnimationController : Component
{
    private sealed class Layer
    {
        public readonly List<AnimationState> States = new();
        public AnimationState? Current;
        public float Time;
        public bool Fresh;
    }

    private readonly record struct Transition(string Trigger, string To, string? From);

    private List<Layer> _layers = new();
    private List<Transition> _transitions = new();
    private Dictionary<string, float> _floats = new();
    private HashSet<string> _triggers = new();
    private Dictionary<string, Transform?> _bindings = new();
    private HashSet<string> _reported = new();
    private bool _registered;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => _layers.Count;

    // ---- set-up -------------------------------------------------------------------------------

    /// <summary>Adds a state; the first one of a layer is where that layer starts.</summary>
    public AnimationState AddState(string name, AnimationClip? clip = null, int layer = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animation state needs a name.");
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), $"Animation layer {layer} is not in 0..31.");
        if (FindState(name) is not null) throw new ArgumentException($"{Object.Name} already has an animation state \"{name}\".");
        while (_layers.Count <= layer) _layers.Add(new Layer());
        var s = new AnimationState(name, clip, layer);
        _layers[layer].States.Add(s);
        return s;
    }

    /// <summary><see cref="SetTrigger"/>(<paramref name="trigger"/>) moves to <paramref name="toState"/>: from
    /// <paramref name="fromState"/> only, or from any other state of its layer when that is null.</summary>
    public void AddTransition(string trigger, string toState, string? fromState = null)
    {
        if (FindState(toState) is null) throw new ArgumentException($"{Object.Name} has no animation state \"{toState}\" for the trigger \"{trigger}\".");
        _transitions.Add(new Transition(trigger, toState, fromState));
    }

    public AnimationState? FindState(string name)
    {
        foreach (var l in _layers)
            foreach (var s in l.States)
                if (s.Name == name) return s;
        return null;
    }

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Enters <paramref name="state"/> at <paramref name="normalizedTime"/> (0: its beginning), even if
    /// it is playing already. A <paramref name="layer"/> of −1 means the layer that holds the state.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f)
    {
        var s = FindState(state);
        if (s is null || (layer >= 0 && s.Layer != layer))
        {
            ReportOnce("play:" + state + ":" + layer, layer >= 0 && s is not null
                ? $"Animation state \"{state}\" of {Object.Name} is on layer {s.Layer}, not {layer}."
                : $"{Object.Name} has no animation state \"{state}\".");
            return;
        }
        Enter(s, normalizedTime);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>The state playing on <paramref name="layer"/> (before the first update: the one it will start in).</summary>
    public string? CurrentState(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Count) return null;
        var l = _layers[layer];
        return (l.Current ?? (l.States.Count > 0 ? l.States[0] : null))?.Name;
    }

    /// <summary>How far the state of <paramref name="layer"/> has played: 0 at its start, 1 at its end (a loop keeps counting).</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (layer < 0 || layer >= _layers.Count) return 0f;
        var l = _layers[layer];
        if (l.Current is null) return 0f;
        float len = l.Current.Length;
        return len <= 0f ? 1f : l.Time / len;
    }

    // ---- scene membership ---------------------------------------------------------------------

    internal override void OnEnterScene()
    {
        if (_registered) return;
        _registered = true;
        Runtime.Animation.Register(this);
    }

    internal override void OnLeaveScene()
    {
        if (!_registered) return;
        _registered = false;
        Runtime.Animation.Unregister(this);
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        var o = (AnimationController)original;
        _layers = new List<Layer>();
        foreach (var ol in o._layers)
        {
            var l = new Layer();
            l.States.AddRange(ol.States);
            _layers.Add(l);
        }
        _transitions = new List<Transition>(o._transitions);
        _floats = new Dictionary<string, float>(o._floats);
        _triggers = new HashSet<string>();
        _bindings = new Dictionary<string, Transform?>();
        _reported = new HashSet<string>();
        _registered = false;
    }

    // ---- the update ---------------------------------------------------------------------------

    private void Enter(AnimationState s, float normalizedTime)
    {
        var l = _layers[s.Layer];
        l.Current = s;
        float len = s.Length;
        float t = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        if (s.Looping) t -= FMath.Floor(t);
        l.Time = Math.Clamp(t, 0f, 1f) * len;
        l.Fresh = true;
    }

    internal void Advance(float dt)
    {
        TakeTransitions();
        for (int li = 0; li < _layers.Count; li++)
        {
            var l = _layers[li];
            if (l.Current is null)
            {
                if (l.States.Count == 0) continue;
                Enter(l.States[0], 0f);
            }
            var s = l.Current!;
            float len = s.Length;
            if (s.TimeParameter is { } param)
            {
                float v = GetFloat(param);
                if (s.Looping) v -= FMath.Floor(v);
                l.Time = MathUtil.Clamp01(v) * len;
                l.Fresh = false;
            }
            else if (l.Fresh) l.Fresh = false;
            else
            {
                l.Time += dt * s.Speed * Speed;
                if (s.Looping && len > 0f)
                {
                    l.Time %= len;
                    if (l.Time < 0f) l.Time += len;
                }
                else l.Time = Math.Clamp(l.Time, 0f, len);
            }
            Sample(s, l.Time);
            if (!s.Looping && s.TimeParameter is null && s.NextState is { } next && l.Time >= len)
            {
                var n = FindState(next);
                if (n is not null && n.Layer == s.Layer) Enter(n, 0f);
                else ReportOnce("next:" + next, $"{Object.Name}: animation state \"{s.Name}\" goes on to \"{next}\", which is not on its layer.");
            }
        }
    }

    private void TakeTransitions()
    {
        if (_triggers.Count == 0) return;
        foreach (var tr in _transitions)
        {
            if (!_triggers.Contains(tr.Trigger)) continue;
            var to = FindState(tr.To)!;
            var l = _layers[to.Layer];
            var current = l.Current ?? (l.States.Count > 0 ? l.States[0] : null);
            bool applies = tr.From is null ? current != to : current?.Name == tr.From;
            if (!applies) continue;
            _triggers.Remove(tr.Trigger);
            Enter(to, 0f);
        }
    }

    private void Sample(AnimationState s, float time)
    {
        var clip = s.Clip;
        if (clip is null) return;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Resolve(track.Path);
            if (target is null) continue;
            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.Position: target.LocalPosition = v; break;
                case AnimatedProperty.Rotation: target.LocalRotation = MathUtil.FromEuler(v); break;
                case AnimatedProperty.Scale: target.LocalScale = v; break;
            }
        }
    }

    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return Transform;
        if (_bindings.TryGetValue(path, out var t) && t is not null && !t.Object.IsDestroyed && t.IsDescendantOf(Transform)) return t;
        t = Walk(path);
        _bindings[path] = t;
        if (t is null) ReportOnce("path:" + path, $"{Object.Name}: no child \"{path}\" to animate.");
        return t;
    }

    private Transform? Walk(string path)
    {
        var t = Transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = t.FindChild(part);
            if (next is null) return path.Contains('/') ? null : Transform.FindDescendant(part);
            t = next;
        }
        return t;
    }

    private void ReportOnce(string key, string message)
    {
        if (_reported.Add(key)) Runtime.Log.Error(message);
    }
}
