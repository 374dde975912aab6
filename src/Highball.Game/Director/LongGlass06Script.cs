using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Director;

/// <summary>Shapes the water in the glass from the pour parameter and floats the ice toward its surface.</summary>
public partial class LongGlass06Script : Script
{
    public GameObject? LongGlass06_water;
    public AnimationCurve LongGlass06_waterHC = new();
    public AnimationCurve LongGlass06_waterSC = new();
    public float t;
    public GameObject[] ices = [];
    public float waterForce;
    public float waterUp;
}
