namespace Highball.Engine.Animation;

/// <summary>One test on a parameter; a transition fires only when all of its conditions hold.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, bool Bool = true, float Threshold = 0f)
{
    public override string ToString() => Mode switch
    {
        ConditionMode.BoolEquals => $"{Parameter} == {Bool}",
        ConditionMode.Greater => $"{Parameter} > {Threshold}",
        _ => $"{Parameter} < {Threshold}",
    };
}
