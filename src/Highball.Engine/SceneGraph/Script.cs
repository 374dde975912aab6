using System.Collections;
using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Input;
using Highball.Engine.Sequences;

namespace Highball.Engine.SceneGraph;

/// <summary>
/// A behaviour script. The engine calls, on live objects only:
/// <list type="number">
/// <item><c>OnCreated</c> once when made or cloned;</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled, <see cref="OnDisable"/> each time it stops being so;</item>
/// <item><see cref="Start"/> once, before its first tick, in the first frame in which it is active and enabled;</item>
/// <item>per fixed step of 0.02 s: <see cref="FixedUpdate"/>; per frame: <see cref="Update"/>, then timed sequences,
/// then <see cref="LateUpdate"/>;</item>
/// <item><c>OnDestroyed</c> at the end-of-frame flush.</item>
/// </list>
/// Ticks run in <see cref="ExecutionOrderAttribute"/> order, then scene order. An exception aborts only that call;
/// the engine logs it once (then counts repeats) and calls the script again next frame.
/// </summary>
public abstract class Script : Behaviour
{
    internal bool Started { get; set; }

    internal long Sequence { get; set; }

    internal int Order { get; set; }

    /// <summary>Seconds the last frame took (clamped, never 0).</summary>
    protected float DeltaTime => Runtime.Time.DeltaTime;

    /// <summary>The fixed physics step in seconds.</summary>
    protected float FixedDeltaTime => Runtime.Time.FixedDeltaTime;

    protected InputState Input => Runtime.Input;

    protected DevLog Log => Runtime.Log;

    protected GameRandom Random => Runtime.Random;

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected override void OnBecameActive() => Scene.Invoke(this, nameof(OnEnable), OnEnable);

    protected override void OnBecameInactive() => Scene.Invoke(this, nameof(OnDisable), OnDisable);

    /// <summary>
    /// Starts a timed sequence: its first part runs now, inside this call; it then resumes once per frame after
    /// the per-frame ticks, starting next frame. <paramref name="name"/> is what <see cref="StopSequences"/> matches.
    /// </summary>
    public TimedSequence StartSequence(string name, IEnumerator routine) => Scene.Sequences.Start(this, name, routine);

    /// <summary>Starts the sequence method called <paramref name="methodName"/> (returning IEnumerator, with 0 or 1 parameters).</summary>
    public TimedSequence StartSequence(string methodName, object? argument = null) =>
        Scene.Sequences.Start(this, methodName, SequenceMethods.Create(this, methodName, argument));

    /// <summary>Ends every running sequence of that name started on this script; none of them resumes again.</summary>
    public void StopSequences(string name) => Scene.Sequences.Stop(this, name);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys an object or component at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    protected void Destroy(EngineObject? target, float delay = 0f)
    {
        switch (target)
        {
            case GameObject go: Scene.Destroy(go, delay); break;
            case Component c: Scene.DestroyComponent(c); break;
            case null: break;
        }
    }

    /// <summary>Clones a template or live object under <paramref name="parent"/> with the original's local values, or at its own placement when no parent is given.</summary>
    protected GameObject Instantiate(GameObject original, Transform? parent = null) => Scene.Instantiate(original, parent);

    protected GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(original, position, rotation, parent);
}
