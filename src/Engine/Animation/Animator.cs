using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Animation;

/// <summary>
/// Plays an animator controller on this object and its children: parameters set by name or id,
/// a state machine per layer, clips sampled and blended into a pose every frame (motion phase),
/// then the IK pass. Properties a clip of the controller animates are written every frame;
/// where the playing clips leave one alone it returns to its rest value (as the object was
/// when the animator bound to it).
/// </summary>
public sealed partial class Animator : Component
{
    /// <summary>Name of the controller file in content/animators (without ".json").</summary>
    public string Controller = "";
    /// <summary>Multiplies the playback speed of every layer.</summary>
    public float Speed = 1;
    /// <summary>Plays on unscaled time (menus, effects during a pause).</summary>
    public bool UnscaledTime;

    private AnimatorController? _controller;
    private bool _loadFailed;
    private float[] _parameters = [];
    private LayerPlayback[] _layers = [];
    private AnimatorBinding? _binding;
    private readonly List<IAnimatorIKHandler> _ikHandlers = new();
    private int _ikHandlersVersion = -1;   // the object's component version the handlers were found at
    private bool _ikWeightsSet;            // a goal weight was set since the IK pass last cleared them
    private readonly IKGoalState[] _ik = new IKGoalState[4];
    private HashSet<int>? _warnedParameters;

    internal int Slot = -1;

    /// <summary>The id of a parameter or state name, for the calls that take ids.</summary>
    public static int StringToHash(string name) => AnimatorHash.Of(name);

    /// <summary>The controller in use (set from code to use one not in the content folder).</summary>
    public AnimatorController? RuntimeController
    {
        get
        {
            EnsureController();
            return _controller;
        }
        set
        {
            _controller = value;
            _loadFailed = false;
            Controller = value?.Name ?? "";
            Reset();
        }
    }

    public bool HasController => RuntimeController is not null;
    public int LayerCount => RuntimeController?.Layers.Count ?? 0;
    public int ParameterCount => RuntimeController?.Parameters.Count ?? 0;

    protected internal override void Awake() => EnsureController();

    protected internal override void OnEnable() => Runtime.Module<AnimatorSystem>().Add(this);

    protected internal override void OnDisable() => Runtime.Module<AnimatorSystem>().Remove(this);

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(AnimatorHash.Of(name), name, value);
    public void SetFloat(int id, float value) => Set(id, null, value);
    public float GetFloat(string name) => Get(AnimatorHash.Of(name), name);
    public float GetFloat(int id) => Get(id, null);

    public void SetInteger(string name, int value) => Set(AnimatorHash.Of(name), name, value);
    public void SetInteger(int id, int value) => Set(id, null, value);
    public int GetInteger(string name) => (int)Get(AnimatorHash.Of(name), name);
    public int GetInteger(int id) => (int)Get(id, null);

    public void SetBool(string name, bool value) => Set(AnimatorHash.Of(name), name, value ? 1 : 0);
    public void SetBool(int id, bool value) => Set(id, null, value ? 1 : 0);
    public bool GetBool(string name) => Get(AnimatorHash.Of(name), name) != 0;
    public bool GetBool(int id) => Get(id, null) != 0;

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(AnimatorHash.Of(name), name, 1);
    public void SetTrigger(int id) => Set(id, null, 1);
    public void ResetTrigger(string name) => Set(AnimatorHash.Of(name), name, 0);
    public void ResetTrigger(int id) => Set(id, null, 0);

    /// <summary>Whether the controller has a parameter with this id.</summary>
    public bool HasParameter(int id) => RuntimeController?.FindParameter(id) >= 0;

    private void Set(int id, string? name, float value)
    {
        int i = ParameterIndex(id, name);
        if (i >= 0) _parameters[i] = value;
    }

    private float Get(int id, string? name)
    {
        int i = ParameterIndex(id, name);
        return i >= 0 ? _parameters[i] : 0;
    }

    private int ParameterIndex(int id, string? name)
    {
        var controller = RuntimeController;
        if (controller is null) return -1;
        int i = controller.FindParameter(id);
        if (i < 0 && (_warnedParameters ??= new()).Add(id))
            Runtime.Log.Warning($"Animator on \"{GameObject.Name}\": controller \"{controller.Name}\" has no parameter {(name is null ? $"with id {id}" : $"\"{name}\"")}.");
        return i;
    }

    // ---- layers and states ----

    public string GetLayerName(int layer) => ControllerLayer(layer).Name;

    /// <summary>Index of the layer of that name, or −1.</summary>
    public int GetLayerIndex(string name)
    {
        var layers = RuntimeController?.Layers;
        if (layers is null) return -1;
        for (int i = 0; i < layers.Count; i++)
            if (layers[i].Name == name) return i;
        return -1;
    }

    public float GetLayerWeight(int layer) => Playback(layer).Weight;
    /// <summary>Sets how much a layer above the base covers the layers below (the base layer always weighs 1).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer != 0) Playback(layer).Weight = MathEx.Clamp01(weight);
    }

    /// <summary>Whether the layer has a state whose short name or "Layer.State" path has this id.</summary>
    public bool HasState(int layer, int stateId) =>
        RuntimeController is { } c && layer >= 0 && layer < c.Layers.Count && c.Layers[layer].FindState(stateId) >= 0;

    /// <summary>What the layer plays; an empty info (no name) when the animator has no controller.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (RuntimeController is null) return default;
        var p = Playback(layer);
        return Info(ControllerLayer(layer), p.Current);
    }

    /// <summary>The state a transition leads to; an empty info outside transitions.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (RuntimeController is null) return default;
        var p = Playback(layer);
        return p.InTransition ? Info(ControllerLayer(layer), p.Next) : default;
    }

    public bool IsInTransition(int layer) => RuntimeController is not null && Playback(layer).InTransition;

    /// <summary>
    /// Jumps to a state. <paramref name="layer"/> −1 takes the first layer that has it. With no
    /// time given, a state that already plays goes on; another starts at its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(AnimatorHash.Of(stateName), layer, normalizedTime, stateName);

    public void Play(int stateId, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateId, layer, normalizedTime, null);

    private void Play(int stateId, int layer, float normalizedTime, string? name)
    {
        if (!FindState(stateId, ref layer, out int state, name)) return;
        var p = _layers[layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (p.Current.State == state && !p.InTransition) return;
            normalizedTime = 0;
        }
        p.Current = StatePlayback.Enter(state, normalizedTime);
        p.InTransition = false;
    }

    /// <summary>
    /// Blends from what plays into a state over <paramref name="fixedDuration"/> seconds, starting
    /// <paramref name="fixedTimeOffset"/> seconds into it. A duration of 0 switches at once.
    /// </summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = -1, float fixedTimeOffset = 0) =>
        CrossFadeInFixedTime(AnimatorHash.Of(stateName), fixedDuration, layer, fixedTimeOffset, stateName);

    public void CrossFadeInFixedTime(int stateId, float fixedDuration, int layer = -1, float fixedTimeOffset = 0) =>
        CrossFadeInFixedTime(stateId, fixedDuration, layer, fixedTimeOffset, null);

    private void CrossFadeInFixedTime(int stateId, float fixedDuration, int layer, float fixedTimeOffset, string? name)
    {
        if (!FindState(stateId, ref layer, out int state, name)) return;
        var p = _layers[layer];
        var definition = _controller!.Layers[layer].States[state];
        var next = StatePlayback.Enter(state, fixedTimeOffset / StateLength(definition));
        if (fixedDuration <= 0)
        {
            p.Current = next;
            p.InTransition = false;
            return;
        }
        // Interrupting a blend: carry on from whichever side shows more.
        if (p.InTransition && p.Elapsed >= p.Duration * 0.5f) p.Current = p.Next;
        p.Next = next;
        p.InTransition = true;
        p.Elapsed = 0;
        p.Duration = fixedDuration;
    }

    private bool FindState(int stateId, ref int layer, out int state, string? name)
    {
        state = -1;
        var controller = RuntimeController;
        if (controller is null) return false;
        if (layer < 0)
        {
            for (int i = 0; i < controller.Layers.Count && state < 0; i++)
            {
                state = controller.Layers[i].FindState(stateId);
                if (state >= 0) layer = i;
            }
        }
        else if (layer < controller.Layers.Count) state = controller.Layers[layer].FindState(stateId);
        if (state >= 0) return true;
        Runtime.Log.Warning($"Animator on \"{GameObject.Name}\": controller \"{controller.Name}\" has no state {(name is null ? $"with id {stateId}" : $"\"{name}\"")}{(layer >= 0 ? $" in layer {layer}" : "")}.");
        return false;
    }

    // ---- inverse kinematics (set from IAnimatorIKHandler.OnAnimatorIK) ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _ik[(int)goal].Position = position;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        _ik[(int)goal].PositionWeight = MathEx.Clamp01(weight);
        _ikWeightsSet = true;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _ik[(int)goal].Rotation = rotation;
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        _ik[(int)goal].RotationWeight = MathEx.Clamp01(weight);
        _ikWeightsSet = true;
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ik[(int)goal].Position;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _ik[(int)goal].PositionWeight;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ik[(int)goal].Rotation;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _ik[(int)goal].RotationWeight;

    // ---- set-up ----

    /// <summary>Finds the animated children again and takes their current values as the rest pose.</summary>
    public void Rebind()
    {
        if (RuntimeController is { } c) _binding = new AnimatorBinding(c, this);
    }

    private void EnsureController()
    {
        if (_controller is not null || _loadFailed || Controller.Length == 0) return;
        try
        {
            _controller = Runtime.Module<AnimatorControllerLibrary>().Get(Controller);
        }
        catch (Exception e) when (e is ContentException or IOException or ArgumentException)
        {
            _loadFailed = true;
            Runtime.Log.Error($"Animator on \"{GameObject.Name}\": {e.Message}");
            return;
        }
        Reset();
    }

    /// <summary>Parameters to their defaults, every layer to its default state, bindings made anew.</summary>
    private void Reset()
    {
        var c = _controller;
        _binding = null;
        if (c is null)
        {
            _parameters = [];
            _layers = [];
            return;
        }
        _parameters = new float[c.Parameters.Count];
        for (int i = 0; i < _parameters.Length; i++) _parameters[i] = c.Parameters[i].DefaultValue;
        _layers = new LayerPlayback[c.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
            _layers[i] = new LayerPlayback { Current = StatePlayback.Enter(c.Layers[i].DefaultState, 0), Weight = c.Layers[i].DefaultWeight };
        _binding = new AnimatorBinding(c, this);
    }

    private AnimatorControllerLayer ControllerLayer(int layer)
    {
        var c = RuntimeController ?? throw new InvalidOperationException($"Animator on \"{GameObject.Name}\" has no controller.");
        if (layer < 0 || layer >= c.Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Controller \"{c.Name}\" has {c.Layers.Count} layer(s).");
        return c.Layers[layer];
    }

    private LayerPlayback Playback(int layer)
    {
        ControllerLayer(layer);
        return _layers[layer];
    }

    private AnimatorStateInfo Info(AnimatorControllerLayer layer, StatePlayback p)
    {
        var state = layer.States[p.State];
        return new AnimatorStateInfo(state, p.Time, StateLength(state), StateSpeed(state));
    }

    private float StateLength(AnimatorState state) => state.ClipFor(_parameters)?.Length ?? 1f;

    private float StateSpeed(AnimatorState state) =>
        state.Speed * (state.SpeedParameter >= 0 ? _parameters[state.SpeedParameter] : 1f);

    private struct IKGoalState
    {
        public Vector3 Position;
        public float PositionWeight;
        public Quaternion Rotation;
        public float RotationWeight;
    }
}
