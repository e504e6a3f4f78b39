namespace Spherefront.Engine.Motion;

/// <summary>
/// A small parameter animator: named float, int, bool and trigger parameters and layer weights, read each
/// frame by <see cref="IAnimatorDriver"/>s that move the parts. Setting an unknown parameter creates it with
/// the setter's kind; setting a parameter of another kind is logged and ignored; reading an unknown one gives
/// its kind's zero. Names can be turned into ids once with <see cref="StringToHash"/>.
/// </summary>
[RunOrder(10_000)]
public sealed class Animator : ViewComponent
{
    sealed class Parameter(string name, AnimatorParameterType type)
    {
        public readonly string Name = name;
        public readonly AnimatorParameterType Type = type;
        public float Number;
        public bool Flag;
    }

    [DoNotCopy] readonly Dictionary<int, Parameter> m_parameters = new();
    readonly List<float> m_layerWeights = new() { 1f };
    [DoNotCopy] readonly List<IAnimatorDriver> m_found = new();
    readonly List<IAnimatorDriver> m_added = new();
    float m_speed = 1f;

    /// <summary>A stable id for a parameter name: the same name gives the same id in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            // FNV-1a, not string.GetHashCode: that one changes between runs.
            int hash = (int)2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return hash;
        }
    }

    /// <summary>Multiplies the time handed to the drivers.</summary>
    public float Speed
    {
        get => m_speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the speed must be a finite number");
            m_speed = value;
        }
    }

    public bool UseUnscaledTime { get; set; }

    // A copy gets its own parameters with the source's current values.
    protected override void OnCopied(Component source)
    {
        foreach (var (id, p) in ((Animator)source).m_parameters)
            m_parameters[id] = new Parameter(p.Name, p.Type) { Number = p.Number, Flag = p.Flag };
    }

    // ---- parameters ----

    /// <summary>Declares a parameter with a starting value (a bool or trigger is set when the value is not 0).</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        int id = StringToHash(name);
        if (m_parameters.TryGetValue(id, out var existing))
        {
            if (existing.Type != type) throw new ArgumentException($"the parameter \"{name}\" already exists as a {existing.Type}", nameof(type));
            return;
        }
        var p = new Parameter(name, type);
        if (type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger) p.Flag = defaultValue != 0f;
        else p.Number = type == AnimatorParameterType.Int ? MathF.Round(defaultValue) : defaultValue;
        m_parameters[id] = p;
    }

    public bool HasParameter(string name) => m_parameters.ContainsKey(StringToHash(name));

    public AnimatorParameterType? GetParameterType(string name) =>
        m_parameters.TryGetValue(StringToHash(name), out var p) ? p.Type : null;

    public int ParameterCount => m_parameters.Count;

    public void SetFloat(string name, float value) => SetNumber(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => SetNumber(id, null, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Read(id, AnimatorParameterType.Float)?.Number ?? 0f;

    public void SetInteger(string name, int value) => SetNumber(StringToHash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => SetNumber(id, null, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => (int)(Read(id, AnimatorParameterType.Int)?.Number ?? 0f);

    public void SetBool(string name, bool value) => SetFlag(StringToHash(name), name, AnimatorParameterType.Bool, value);
    public void SetBool(int id, bool value) => SetFlag(id, null, AnimatorParameterType.Bool, value);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Read(id, AnimatorParameterType.Bool)?.Flag ?? false;

    public void SetTrigger(string name) => SetFlag(StringToHash(name), name, AnimatorParameterType.Trigger, true);
    public void SetTrigger(int id) => SetFlag(id, null, AnimatorParameterType.Trigger, true);
    public void ResetTrigger(string name) => SetFlag(StringToHash(name), name, AnimatorParameterType.Trigger, false);
    public void ResetTrigger(int id) => SetFlag(id, null, AnimatorParameterType.Trigger, false);
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));
    public bool IsTriggerSet(int id) => Read(id, AnimatorParameterType.Trigger)?.Flag ?? false;

    /// <summary>Reads and clears a trigger, so a driver reacts to each one once.</summary>
    public bool ConsumeTrigger(string name) => ConsumeTrigger(StringToHash(name));

    public bool ConsumeTrigger(int id)
    {
        var p = Read(id, AnimatorParameterType.Trigger);
        if (p == null || !p.Flag) return false;
        p.Flag = false;
        return true;
    }

    void SetNumber(int id, string? name, AnimatorParameterType type, float value)
    {
        var p = Write(id, name, type);
        if (p != null) p.Number = value;
    }

    void SetFlag(int id, string? name, AnimatorParameterType type, bool value)
    {
        var p = Write(id, name, type);
        if (p != null) p.Flag = value;
    }

    Parameter? Write(int id, string? name, AnimatorParameterType type)
    {
        if (!m_parameters.TryGetValue(id, out var p))
        {
            p = new Parameter(name ?? $"#{id}", type);
            m_parameters[id] = p;
            return p;
        }
        if (p.Type == type) return p;
        (Runtime?.Logger ?? Logger.Fallback).Warning(
            $"Animator on \"{(IsAttached ? SceneObject.Name : "?")}\": \"{p.Name}\" is a {p.Type} parameter, not a {type}; the value is ignored.", "Animation");
        return null;
    }

    Parameter? Read(int id, AnimatorParameterType type) =>
        m_parameters.TryGetValue(id, out var p) && p.Type == type ? p : null;

    // ---- layers ----

    /// <summary>Layers grow as they are named by index; layer 0 starts at weight 1, the others at 0.</summary>
    public int LayerCount => m_layerWeights.Count;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (layerIndex < 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "layer indices start at 0");
        if (float.IsNaN(weight)) throw new ArgumentOutOfRangeException(nameof(weight), weight, "a layer weight must be a number");
        while (m_layerWeights.Count <= layerIndex) m_layerWeights.Add(0f);
        m_layerWeights[layerIndex] = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layerIndex)
    {
        if (layerIndex < 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "layer indices start at 0");
        return layerIndex < m_layerWeights.Count ? m_layerWeights[layerIndex] : 0f;
    }

    // ---- drivers ----

    /// <summary>Adds a driver that is not a component below this object.</summary>
    public void AddDriver(IAnimatorDriver driver)
    {
        ArgumentNullException.ThrowIfNull(driver);
        if (!m_added.Contains(driver)) m_added.Add(driver);
    }

    public bool RemoveDriver(IAnimatorDriver driver) => m_added.Remove(driver);

    protected override void Update()
    {
        float dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * m_speed;
        Animate(dt);
    }

    /// <summary>Calls every driver once with <paramref name="deltaTime"/>; the frame loop calls it with the frame's time.</summary>
    public void Animate(float deltaTime)
    {
        m_found.Clear();
        // A copy of the kept list: a driver may change the hierarchy while the drivers run.
        m_found.AddRange(SceneObject.GetComponentsInChildrenCached<IAnimatorDriver>());
        foreach (var d in m_added)
            if (!m_found.Contains(d)) m_found.Add(d);
        foreach (var driver in m_found)
        {
            if (driver is ViewComponent v && !v.IsActiveAndEnabled) continue;
            if (driver is Component c && c.IsDestroyRequested) continue;
            try { driver.Animate(this, deltaTime); }
            catch (Exception ex) { ReportException(ex, $"{driver.GetType().Name}.Animate"); }
        }
        m_found.Clear();
    }
}
