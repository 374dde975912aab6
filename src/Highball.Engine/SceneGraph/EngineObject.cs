namespace Highball.Engine.SceneGraph;

/// <summary>
/// Base of objects and components. A destroyed object compares equal to null (after the end-of-frame flush),
/// so scripts can test references with == null as they would an absent one. Use <see cref="IsAlive"/> for
/// pattern-free checks.
/// </summary>
public abstract class EngineObject
{
    private static long s_nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>A process-unique identity.</summary>
    public long InstanceId { get; }

    /// <summary>True once the end-of-frame flush has removed the object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the flush; the object is still found until then.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    /// <summary>Throws the engine's clear error when a script uses a destroyed object.</summary>
    protected void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new MissingReferenceException($"The {GetType().Name} '{DescribeForErrors()}' has been destroyed but is still being used.");
        }
    }

    protected virtual string DescribeForErrors() => InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId.GetHashCode();
}
