namespace Highball.Engine.Animation;

/// <summary>The test a <see cref="TransitionCondition"/> applies to its parameter.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter equals the condition's bool.</summary>
    BoolEquals,

    /// <summary>A float parameter is strictly greater than the threshold.</summary>
    Greater,

    /// <summary>A float parameter is strictly less than the threshold.</summary>
    Less,
}
