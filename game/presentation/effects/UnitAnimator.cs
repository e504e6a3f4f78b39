using Spherefront.Engine;

namespace Game;

/// <summary>
/// A small parameter animator for procedural unit animation: float, bool and trigger parameters keyed by
/// name ids, and layer weights. Rigs on the unit read it every frame and move their parts.
/// </summary>
public sealed class UnitAnimator : ViewComponent
{
    [DoNotCopy] readonly Dictionary<int, float> m_floats = new();
    [DoNotCopy] readonly Dictionary<int, bool> m_bools = new();
    [DoNotCopy] readonly HashSet<int> m_triggers = new();
    [DoNotCopy] readonly Dictionary<int, float> m_layerWeights = new();

    /// <summary>A stable id for a parameter name (the same name always gives the same id).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // FNV-1a: stable across runs, unlike string.GetHashCode.
            int hash = (int)2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }
            return hash;
        }
    }

    public void SetFloat(int id, float value) => m_floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => m_floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetBool(int id, bool value) => m_bools[id] = value;
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => m_bools.TryGetValue(id, out var v) && v;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetTrigger(int id) => m_triggers.Add(id);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => m_triggers.Remove(id);
    public bool IsTriggerSet(int id) => m_triggers.Contains(id);

    /// <summary>Reads and clears a trigger: a rig reacts to each one once.</summary>
    public bool ConsumeTrigger(int id) => m_triggers.Remove(id);

    public void SetLayerWeight(int layer, float weight) => m_layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    /// <summary>Layer 0 is the base layer at full weight; other layers start at 0.</summary>
    public float GetLayerWeight(int layer) => m_layerWeights.TryGetValue(layer, out var w) ? w : layer == 0 ? 1f : 0f;
}
