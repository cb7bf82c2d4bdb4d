using Engine.Scene;

namespace Engine.Animation;

/// <summary>
/// A small state machine of authored clips, run on game time in the frame hook.
///
/// Each frame the current state's time advances by the game delta × <see cref="PlaybackSpeed"/> ×
/// the state's speed; then the transitions are checked in two rounds, first those driven only by
/// parameters, then those with an exit time, each round in list order. The first that applies
/// enters its target state, which restarts its clip at time 0. A transition into the state already
/// playing is skipped unless it allows that. At most one transition happens per frame.
///
/// A playback speed of 0 (or less) freezes the controller completely: its time stands, no
/// transition is taken and nothing is written to the nodes, so other code may change them;
/// parameters set meanwhile take effect on resuming. A disabled controller is not evaluated at
/// all and resumes where it stood when enabled again.
/// </summary>
public sealed class AnimationController : Component
{
    public List<AnimationState> States = new();
    public List<AnimationParameter> Parameters = new();
    public List<AnimationTransition> Transitions = new();

    /// <summary>The state entered at start; empty: the first state.</summary>
    public string DefaultState = "";

    /// <summary>Multiplies every state's speed; 0 freezes the controller.</summary>
    public float PlaybackSpeed = 1f;

    /// <summary>Raised with the state's name whenever a state is entered (the default one included).</summary>
    public event Action<AnimationController, string>? StateEntered;

    private bool _initialized;
    private AnimationState[] _states = Array.Empty<AnimationState>();
    private ClipPlayer?[] _players = Array.Empty<ClipPlayer?>();
    private Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private Dictionary<string, bool> _values = new(StringComparer.Ordinal);
    private int[] _transitionFrom = Array.Empty<int>(); // -1: any state
    private int[] _transitionTo = Array.Empty<int>();   // -1: unknown target, never taken
    private int _current = -1;
    private float _stateTime;

    /// <summary>Name of the state playing, or null before start or without states.</summary>
    public string? CurrentState
    {
        get
        {
            EnsureInitialized();
            return _current >= 0 ? _states[_current].Name : null;
        }
    }

    /// <summary>Seconds of clip time spent in the current state (speeds applied, not wrapped by loops).</summary>
    public float StateTime => _stateTime;

    /// <summary>State time as a fraction of the clip's length (1 after one full play).</summary>
    public float NormalizedTime
    {
        get
        {
            float length = CurrentLength;
            return length > 0 ? _stateTime / length : 1f;
        }
    }

    public bool IsInState(string name) => CurrentState == name;

    // ------------------------------------------------------------ parameters and control

    public void SetBool(string name, bool value)
    {
        EnsureInitialized();
        if (!_values.ContainsKey(name))
            Warn($"has no parameter '{name}'; it is added");
        _values[name] = value;
    }

    public bool GetBool(string name)
    {
        EnsureInitialized();
        return _values.TryGetValue(name, out var v) && v;
    }

    /// <summary>Enters a state now, restarting its clip at time 0.</summary>
    public void Play(string stateName)
    {
        EnsureInitialized();
        if (!_stateIndex.TryGetValue(stateName, out int index))
        {
            Warn($"has no state '{stateName}'");
            return;
        }
        Enter(index);
    }

    // ------------------------------------------------------------ lifecycle

    protected internal override void OnStart() => EnsureInitialized();

    protected internal override void OnUpdate() => Advance(World.Clock.DeltaTime);

    protected internal override void OnCloned(Component source)
    {
        // Runtime lookups point at the source's nodes; the copy builds its own on first use.
        _initialized = false;
        _states = Array.Empty<AnimationState>();
        _players = Array.Empty<ClipPlayer?>();
        _stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _values = new Dictionary<string, bool>(StringComparer.Ordinal);
        _transitionFrom = Array.Empty<int>();
        _transitionTo = Array.Empty<int>();
        _current = -1;
        _stateTime = 0;
        StateEntered = null;
    }

    internal void Advance(float delta)
    {
        EnsureInitialized();
        if (_current < 0 || PlaybackSpeed <= 0f) return;

        float previous = _stateTime;
        float stateSpeed = MathF.Max(0f, _states[_current].Speed);
        _stateTime += MathF.Max(0f, delta) * PlaybackSpeed * stateSpeed;

        if (TryTransition(previous)) return;
        _players[_current]?.Apply(_stateTime, _states[_current].Loop);
    }

    private bool TryTransition(float previous)
    {
        for (int round = 0; round < 2; round++)
        {
            bool exitRound = round == 1;
            for (int i = 0; i < Transitions.Count; i++)
            {
                var t = Transitions[i];
                if (t == null || t.HasExitTime != exitRound) continue;
                int to = _transitionTo[i];
                if (to < 0) continue;
                int from = _transitionFrom[i];
                if (from >= 0 && from != _current) continue;
                if (from < 0 && !t.FromAny) continue; // named source that does not exist
                if (to == _current && !t.CanTransitionToSelf) continue;
                if (!ConditionsHold(t)) continue;
                if (exitRound && !ExitReached(t, previous)) continue;
                Enter(to);
                return true;
            }
        }
        return false;
    }

    private bool ConditionsHold(AnimationTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (c == null) continue;
            bool value = _values.TryGetValue(c.Parameter, out var v) && v;
            if (value != c.Value) return false;
        }
        return true;
    }

    /// <summary>Whether this frame's advance from <paramref name="previous"/> reached the exit
    /// point: a one-shot state at or after it, a looping one only as it passes a repetition of it.</summary>
    private bool ExitReached(AnimationTransition t, float previous)
    {
        float length = CurrentLength;
        if (length <= 0f) return true;
        float exit = MathF.Max(0f, t.ExitTime) * length;
        if (_stateTime < exit) return false;
        if (!_states[_current].Loop || previous < exit) return true;
        return MathF.Floor((_stateTime - exit) / length) > MathF.Floor((previous - exit) / length);
    }

    private float CurrentLength => _current >= 0 ? _players[_current]?.Length ?? 0f : 0f;

    private void Enter(int index)
    {
        _current = index;
        _stateTime = 0f;
        var state = _states[index];
        _players[index]?.Apply(0f, state.Loop);
        StateEntered?.Invoke(this, state.Name);
    }

    private void EnsureInitialized()
    {
        if (_initialized) return;
        _initialized = true;

        // Missing entries become empty states so indices stay aligned with the authored list.
        _states = new AnimationState[States.Count];
        _players = new ClipPlayer?[States.Count];
        for (int i = 0; i < States.Count; i++)
        {
            var state = _states[i] = States[i] ?? new AnimationState();
            if (!_stateIndex.TryAdd(state.Name, i)) Warn($"has two states named '{state.Name}'");
            if (state.Clip != null) _players[i] = new ClipPlayer(state.Clip, Node, m => Warn($"state '{state.Name}': {m}"));
        }

        foreach (var p in Parameters)
            if (p != null) _values[p.Name] = p.Default;

        _transitionFrom = new int[Transitions.Count];
        _transitionTo = new int[Transitions.Count];
        for (int i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            if (t == null) { _transitionTo[i] = -1; continue; }
            _transitionFrom[i] = t.FromAny ? -1 : _stateIndex.GetValueOrDefault(t.From, -1);
            if (!t.FromAny && _transitionFrom[i] < 0) Warn($"transition from unknown state '{t.From}'");
            _transitionTo[i] = _stateIndex.GetValueOrDefault(t.To, -1);
            if (_transitionTo[i] < 0) Warn($"transition to unknown state '{t.To}'");
        }

        if (_states.Length == 0) return;
        int start = 0;
        if (!string.IsNullOrEmpty(DefaultState) && !_stateIndex.TryGetValue(DefaultState, out start))
        {
            Warn($"has no default state '{DefaultState}'; the first state is used");
            start = 0;
        }
        Enter(start);
    }

    private void Warn(string message) => Node.World?.Log.Warning($"animation controller on '{Node.Name}' {message}");
}
