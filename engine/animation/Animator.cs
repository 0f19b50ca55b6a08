using System.Text;

namespace Engine;

public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// The engine's animator, procedural: named states (<see cref="AddState"/>) with a length and a pose
/// function, float/int/bool/trigger parameters, and pose drivers that read the parameters every update
/// (an arm following "Aim"). Each frame, in the animation phase, the current state's normalised time
/// advances by delta x <see cref="Speed"/> x state speed / length, transitions are tested, the pose is
/// applied, then the drivers run. <see cref="Play(string, int, float)"/> switches state at once;
/// <see cref="Update"/> with 0 applies the pose now, as a view scrubbing its open state needs.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, Parameter> parameters = new();
    private readonly Dictionary<int, AnimatorState> states = new();
    private readonly List<Layer> layers = new() { new Layer() };
    private readonly List<Action<Animator>> drivers = new();
    private readonly List<IAnimatorDriver> driverComponents = new();

    private sealed class Layer { public AnimatorState? State; public float Time; public AnimatorState? Default; }
    private struct Parameter { public string Name; public float Float; public bool Bool; public bool IsTrigger; }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public int LayerCount => layers.Count;

    /// <summary>Stable 32-bit FNV-1a hash of a name's UTF-8 bytes (states and parameters can be addressed by it). Allocates nothing.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            Span<byte> buf = stackalloc byte[4];
            foreach (var rune in (name ?? "").EnumerateRunes())
            {
                int n = rune.EncodeToUtf8(buf);
                for (int i = 0; i < n; i++) { h ^= buf[i]; h *= 16777619; }
            }
            return (int)h;
        }
    }

    /// <summary>Adds a state; the first state of a layer is where it starts.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false, Action<Animator, float>? pose = null, int layer = 0)
    {
        var s = new AnimatorState(name, length, loop, pose);
        states[s.NameHash] = s;
        var l = LayerAt(layer);
        l.Default ??= s;
        l.State ??= s;
        return s;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(StringToHash(name));
    public bool HasState(int layer, int stateHash) => states.ContainsKey(stateHash);

    /// <summary>A pose driver run after the state's pose on every update.</summary>
    public void AddDriver(Action<Animator> driver) => drivers.Add(driver ?? throw new ArgumentNullException(nameof(driver)));
    public void RemoveDriver(Action<Animator> driver) => drivers.Remove(driver);
    public void AddDriver(IAnimatorDriver driver) { if (!driverComponents.Contains(driver)) driverComponents.Add(driver); }
    public void RemoveDriver(IAnimatorDriver driver) => driverComponents.Remove(driver);

    /// <summary>
    /// Switches a layer (-1 means 0) to a state at a normalised time; negative infinity keeps the time
    /// when the state is already playing and starts at 0 otherwise. An unknown state logs a warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, layer, normalizedTime, null);

    /// <summary>Advances by this many seconds and applies the pose (0 applies the pose without moving time).</summary>
    public void Update(float deltaTime)
    {
        foreach (var l in layers)
        {
            var s = l.State;
            if (s == null) continue;
            l.Time += deltaTime * Speed * s.Speed / s.Length;
            for (int i = 0; i < s.transitions.Count; i++)
            {
                var (target, cond) = s.transitions[i];
                bool go;
                try { go = cond(this); }
                catch (Exception e) { Log.Exception(e, $"transition condition of {s} on '{GameObject.Name}'"); go = false; }
                if (go && states.TryGetValue(target, out var next)) { l.State = next; l.Time = 0; break; }
            }
        }
        ApplyPose();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var l = layer >= 0 && layer < layers.Count ? layers[layer] : null;
        return new AnimatorStateInfo(l?.State, l?.Time ?? 0, Speed);
    }

    /// <summary>This stand-in switches states at once, so a layer is never between two states.</summary>
    public bool IsInTransition(int layer) => false;

    // Parameters. Setting a parameter that does not exist yet creates it. No call allocates once the parameter exists.
    public void SetFloat(string name, float value) { var p = Get(name); p.Float = value; Put(name, p); }
    public float GetFloat(string name) => parameters.TryGetValue(StringToHash(name), out var p) ? p.Float : 0f;
    public void SetInteger(string name, int value) => SetFloat(name, value);
    public int GetInteger(string name) => (int)MathF.Round(GetFloat(name));
    public void SetBool(string name, bool value) { var p = Get(name); p.Bool = value; Put(name, p); }
    public bool GetBool(string name) => parameters.TryGetValue(StringToHash(name), out var p) && p.Bool;
    public void SetTrigger(string name) { var p = Get(name); p.Bool = true; p.IsTrigger = true; Put(name, p); }
    public void ResetTrigger(string name) { var p = Get(name); p.Bool = false; p.IsTrigger = true; Put(name, p); }
    public bool GetTrigger(string name) => GetBool(name);
    public bool HasParameter(string name) => parameters.ContainsKey(StringToHash(name));

    /// <summary>True once for a set trigger, which is then reset (for transition conditions and drivers).</summary>
    public bool ConsumeTrigger(string name)
    {
        int h = StringToHash(name);
        if (!parameters.TryGetValue(h, out var p) || !p.Bool) return false;
        p.Bool = false;
        parameters[h] = p;
        return true;
    }

    protected internal override void OnEnable() => Runtime.Current.Service<AnimatorSystem>().Add(this);
    protected internal override void OnDisable() => Runtime.Current.Service<AnimatorSystem>().Remove(this);

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!states.TryGetValue(hash, out var s))
        {
            Log.Warning($"Animator on '{GameObject.Name}' has no state '{name ?? hash.ToString()}'");
            return;
        }
        var l = LayerAt(layer < 0 ? 0 : layer);
        if (float.IsNegativeInfinity(normalizedTime)) { if (l.State != s) l.Time = 0; }
        else l.Time = normalizedTime;
        l.State = s;
    }

    private void ApplyPose()
    {
        foreach (var l in layers)
        {
            var s = l.State;
            if (s?.Pose == null) continue;
            float t = s.Loop ? l.Time - MathF.Floor(l.Time) : Math.Clamp(l.Time, 0f, 1f);
            if (s.Loop && l.Time > 0 && t == 0) t = 0; // a loop at a whole number starts again
            try { s.Pose(this, t); }
            catch (Exception e) { Log.Exception(e, $"pose of {s} on '{GameObject.Name}'"); }
        }
        for (int i = 0; i < drivers.Count; i++)
        {
            try { drivers[i](this); }
            catch (Exception e) { Log.Exception(e, $"pose driver on '{GameObject.Name}'"); }
        }
        for (int i = 0; i < driverComponents.Count; i++)
        {
            var d = driverComponents[i];
            if (d is Component c && !c.IsActiveAndEnabled) continue;
            try { d.Drive(this); }
            catch (Exception e) { Log.Exception(e, $"pose driver {d.GetType().Name} on '{GameObject.Name}'"); }
        }
    }

    private Layer LayerAt(int index)
    {
        while (layers.Count <= index) layers.Add(new Layer());
        return layers[index];
    }

    private Parameter Get(string name) => parameters.TryGetValue(StringToHash(name), out var p) ? p : new Parameter { Name = name };

    private void Put(string name, Parameter p) => parameters[StringToHash(name)] = p;
}
