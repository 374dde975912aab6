using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Physics;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Director;

/// <summary>Shapes the water in the glass from the pour parameter and floats the ice toward its surface.</summary>
public class LongGlass06Script : Script
{
    public GameObject? LongGlass06_water;
    public AnimationCurve LongGlass06_waterHC = new();
    public AnimationCurve LongGlass06_waterSC = new();
    public float t;
    public GameObject[] ices = [];
    public float waterForce;
    public float waterUp;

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
