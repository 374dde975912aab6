using System.Numerics;
using Highball.Engine.Physics;

namespace Highball.Game.Director;

public partial class LongGlass06Script
{
    protected override void Start() => t = 0f;

    /// <summary>
    /// Water height (local z) and size follow the pour parameter; past half a pour each ice cube is pulled toward
    /// <see cref="waterUp"/> × the water's world height by a spring force, once per rendered frame.
    /// </summary>
    protected override void Update()
    {
        var water = LongGlass06_water!.Transform;
        var local = water.LocalPosition;
        water.LocalPosition = new Vector3(local.X, local.Y, LongGlass06_waterHC.Evaluate(t));
        water.LocalScale = new Vector3(LongGlass06_waterSC.Evaluate(t));

        if (!(t > 0.5f)) return;
        foreach (var ice in ices)
        {
            float h = water.Position.Y * waterUp - ice.Transform.Position.Y;
            ice.GetComponent<RigidBody>()!.AddForce(Vector3.UnitY * h * waterForce, ForceMode.Force);
        }
    }
}
