namespace Aquarium.Engine;

/// <summary>Runs the state machines of an <see cref="AnimatorController"/>: one current state per layer, moved on by triggers and exit times.</summary>
/// <remarks>
/// <para>Each layer starts in its default state when the animator starts. Every frame each layer's state
/// plays on by the frame time; then the state's transitions are tried in order and the first ready one is
/// taken: a trigger transition when its trigger is set (consuming it), an exit-time transition once the
/// state has played its length. At most one transition per layer per frame. Taking one calls
/// <see cref="StateMachineBehaviour.OnStateExit"/> on the old state's behaviours, then
/// <see cref="StateMachineBehaviour.OnStateEnter"/> on the new state's. A trigger no transition uses stays set.</para>
/// <para>There is no pose: the animator only keeps time and state, which is what game rules listen to.
/// Main thread only.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    /// <summary>The state machines to run; read when the animator wakes.</summary>
    public AnimatorController? controller;

    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private bool _entered;

    /// <summary>How many layers the controller has.</summary>
    public int layerCount => _layers.Length;

    /// <summary>Sets the trigger <paramref name="name"/>; the next transition that waits for it consumes it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    /// <summary>Clears the trigger <paramref name="name"/>.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>True while the trigger <paramref name="name"/> is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>The current state of layer <paramref name="layerIndex"/>.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, $"The animator has {_layers.Length} layers.");
        return _layers[layerIndex].Info();
    }

    /// <summary>The index of the layer named <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < _layers.Length; i++)
        {
            if (_layers[i].Layer.name == layerName) return i;
        }
        return -1;
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (controller is null) return;
        _layers = new LayerRun[controller.layers.Count];
        for (int i = 0; i < _layers.Length; i++) _layers[i] = new LayerRun(controller.layers[i]);
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (!_entered)
        {
            _entered = true;
            for (int i = 0; i < _layers.Length; i++) _layers[i].EnterCurrent(this, i);
        }
        float dt = Time.deltaTime;
        for (int i = 0; i < _layers.Length; i++) _layers[i].Advance(this, i, dt, _triggers);
    }

    /// <summary>The running state of one layer.</summary>
    private sealed class LayerRun
    {
        private readonly StateMachineBehaviour[][] _behaviours;
        private int _current = -1;
        private float _playedSeconds;

        public LayerRun(AnimatorControllerLayer layer)
        {
            Layer = layer;
            _behaviours = new StateMachineBehaviour[layer.states.Count][];
            for (int s = 0; s < layer.states.Count; s++) _behaviours[s] = MakeBehaviours(layer.states[s]);
            _current = layer.states.Count == 0 ? -1 : Math.Max(0, IndexOf(layer.defaultState));
        }

        public AnimatorControllerLayer Layer { get; }

        public AnimatorStateInfo Info() => _current < 0
            ? new AnimatorStateInfo(Layer.name, "", 0f, 0f)
            : new AnimatorStateInfo(Layer.name, Layer.states[_current].name, Layer.states[_current].length, _playedSeconds);

        public void EnterCurrent(Animator animator, int layerIndex)
        {
            if (_current < 0) return;
            AnimatorStateInfo info = Info();
            foreach (StateMachineBehaviour behaviour in _behaviours[_current]) Call(behaviour.OnStateEnter, animator, info, layerIndex);
        }

        public void Advance(Animator animator, int layerIndex, float dt, HashSet<string> triggers)
        {
            if (_current < 0) return;
            _playedSeconds += dt;
            AnimatorState state = Layer.states[_current];
            foreach (AnimatorTransition transition in state.transitions)
            {
                bool exitTimeReached = _playedSeconds >= state.length;
                bool hasTrigger = transition.trigger.Length > 0;
                if (hasTrigger ? !triggers.Contains(transition.trigger) || (transition.hasExitTime && !exitTimeReached)
                               : !transition.hasExitTime || !exitTimeReached)
                    continue;
                int next = IndexOf(transition.destination);
                if (next < 0)
                {
                    Debug.LogWarning($"Animator \"{animator.name}\": state \"{state.name}\" of layer \"{Layer.name}\" leads to \"{transition.destination}\", which the layer does not have.");
                    continue;
                }
                if (hasTrigger) triggers.Remove(transition.trigger);
                Take(animator, layerIndex, next);
                return;
            }
        }

        private void Take(Animator animator, int layerIndex, int next)
        {
            AnimatorStateInfo leaving = Info();
            int left = _current;
            _current = next;
            _playedSeconds = 0f;
            foreach (StateMachineBehaviour behaviour in _behaviours[left]) Call(behaviour.OnStateExit, animator, leaving, layerIndex);
            EnterCurrent(animator, layerIndex);
        }

        private static void Call(Action<Animator, AnimatorStateInfo, int> callback, Animator animator, AnimatorStateInfo info, int layerIndex)
        {
            try { callback(animator, info, layerIndex); }
            catch (Exception exception) { Debug.LogException(exception); }
        }

        private int IndexOf(string stateName)
        {
            for (int s = 0; s < Layer.states.Count; s++)
            {
                if (Layer.states[s].name == stateName) return s;
            }
            return -1;
        }

        private StateMachineBehaviour[] MakeBehaviours(AnimatorState state)
        {
            var made = new List<StateMachineBehaviour>(state.behaviours.Count);
            foreach (string typeName in state.behaviours)
            {
                if (!TypeResolver.TryResolve(typeName, typeof(StateMachineBehaviour), out Type type, out string problem))
                {
                    Debug.LogWarning($"State \"{Layer.name}.{state.name}\" names the state behaviour \"{typeName}\": {problem} It is left out.");
                    continue;
                }
                made.Add((StateMachineBehaviour)Activator.CreateInstance(type, nonPublic: true)!);
            }
            return made.ToArray();
        }
    }
}
