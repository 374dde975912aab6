namespace Highball.Engine.SceneGraph;

/// <summary>Named places of systems within a phase (<see cref="ISceneSystem.Order"/>); lower runs first.</summary>
public static class SystemOrder
{
    /// <summary>Physics, UI routing, animation, decals: in the order they were added.</summary>
    public const int Default = 0;

    /// <summary>After the physics step, so the fluid collides with bodies where they now are.</summary>
    public const int Fluids = 50;

    /// <summary>After animation, so emitters spawn from where their animated parents now are.</summary>
    public const int Particles = 100;

    /// <summary>Last: systems that only read what the others wrote this frame.</summary>
    public const int Observers = 10_000;
}
