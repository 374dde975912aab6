namespace Highball.Engine.Animation;

/// <summary>Bool and float parameters by name.</summary>
public sealed partial class AnimatorController
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public IEnumerable<string> BoolParameters => _bools.Keys;

    public IEnumerable<string> FloatParameters => _floats.Keys;

    /// <summary>Declares a bool parameter with its starting value.</summary>
    public AnimatorController AddBool(string name, bool value = false)
    {
        RequireNewParameter(name);
        _bools[name] = value;
        return this;
    }

    /// <summary>Declares a float parameter with its starting value.</summary>
    public AnimatorController AddFloat(string name, float value = 0f)
    {
        RequireNewParameter(name);
        _floats[name] = value;
        return this;
    }

    public bool HasParameter(string name) => name is not null && (_bools.ContainsKey(name) || _floats.ContainsKey(name));

    /// <summary>Sets a bool parameter; an unknown name is logged once and ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (KnownBool(name)) _bools[name] = value;
    }

    /// <summary>The bool parameter's value; false (logged once) for an unknown name.</summary>
    public bool GetBool(string name) => KnownBool(name) && _bools[name];

    /// <summary>Sets a float parameter; an unknown name is logged once and ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (KnownFloat(name)) _floats[name] = value;
    }

    /// <summary>The float parameter's value; 0 (logged once) for an unknown name.</summary>
    public float GetFloat(string name) => KnownFloat(name) ? _floats[name] : 0f;

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            bool holds = c.Mode switch
            {
                ConditionMode.BoolEquals => KnownBool(c.Parameter) && _bools[c.Parameter] == c.Bool,
                ConditionMode.Greater => KnownFloat(c.Parameter) && _floats[c.Parameter] > c.Threshold,
                _ => KnownFloat(c.Parameter) && _floats[c.Parameter] < c.Threshold,
            };
            if (!holds) return false;
        }

        return true;
    }

    private bool KnownBool(string name)
    {
        if (name is not null && _bools.ContainsKey(name)) return true;
        WarnUnknown(name, "bool");
        return false;
    }

    private bool KnownFloat(string name)
    {
        if (name is not null && _floats.ContainsKey(name)) return true;
        WarnUnknown(name, "float");
        return false;
    }

    private void WarnUnknown(string? name, string kind) =>
        WarnOnce($"param|{kind}|{name}", $"AnimatorController on '{Name}' has no {kind} parameter '{name}'.");

    private void RequireNewParameter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (HasParameter(name)) throw new ArgumentException($"The controller already has a parameter named '{name}'.", nameof(name));
    }

    private void CopyParametersTo(AnimatorController clone)
    {
        foreach (var (k, v) in _bools) clone._bools[k] = v;
        foreach (var (k, v) in _floats) clone._floats[k] = v;
    }
}
