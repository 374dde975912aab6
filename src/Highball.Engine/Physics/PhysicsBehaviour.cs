using Highball.Engine.SceneGraph;

namespace Highball.Engine.Physics;

/// <summary>
/// What colliders and rigid bodies share: they join their scene's physics world when created and leave it when
/// destroyed, and switching one on or off changes the world's structure.
/// </summary>
public abstract class PhysicsBehaviour : Behaviour
{
    internal PhysicsWorld? World { get; private set; }

    private protected abstract void Join(PhysicsWorld world);

    private protected abstract void Leave(PhysicsWorld world);

    protected internal override void OnCreated()
    {
        World = PhysicsWorld.For(Scene);
        Join(World);
    }

    protected internal override void OnDestroyed()
    {
        if (World is { } world) Leave(world);
    }

    protected override void OnBecameActive() => World?.MarkStructureDirty();

    protected override void OnBecameInactive() => World?.MarkStructureDirty();
}
