using System.Collections;
using System.Globalization;
using System.Numerics;
using Highball.Engine.Animation;
using Highball.Engine.Core;
using Highball.Engine.SceneGraph;

namespace Highball.Game.Director;

public partial class GlobalManager
{
    /// <summary>
    /// A pause of <paramref name="WaitingTime"/> seconds that ends by advancing <see cref="Steps"/>. The first
    /// test runs inside the start call, so a negative time advances at once and 0 ends in the next frame.
    /// </summary>
    public IEnumerator Waiting(float WaitingTime)
    {
        float t = 0f;
        while (t <= WaitingTime)
        {
            t += DeltaTime;
            yield return null;
        }

        Log.Info(Steps.ToString(CultureInfo.InvariantCulture) + "Waiting" + t.ToString(CultureInfo.InvariantCulture));
        Steps++;
    }

    /// <summary>
    /// Glides the glass onto <see cref="LongGlass06Targer"/> over about a second, following the target if it
    /// moves, then parents it there, starts the target's controller and advances <see cref="Steps"/>. The last
    /// placement is below 1: the parenting keeps that pose.
    /// </summary>
    public IEnumerator LongGlass06End()
    {
        float i = 0f;
        var glass = LongGlass06!.Transform;
        Vector3 p0 = glass.Position;
        Quaternion r0 = glass.Rotation;
        while (i < 1f)
        {
            var target = LongGlass06Targer!.Transform;
            glass.Position = Vector3.Lerp(p0, target.Position, i);
            glass.Rotation = Quaternion.Normalize(Quaternion.Lerp(r0, target.Rotation, i));
            yield return null;
            i = i + DeltaTime >= 1f ? 1f : i + DeltaTime;
        }

        glass.SetParent(LongGlass06Targer!.Transform);
        LongGlass06Targer.GetComponent<AnimatorController>()!.Enabled = true;
        Steps++;
    }

    /// <summary>Turns <paramref name="target"/> by the pointer's movement while the button is held; runs until stopped.</summary>
    public IEnumerator MousedragRotation(GameObject target)
    {
        float x = 0f, y = 0f;
        bool keepRunning = true;
        while (keepRunning)
        {
            var pointer = Input.PointerPosition;
            if (Input.PointerHeld)
            {
                var t = target.Transform;
                t.Rotation = t.Rotation * MathX.Euler(pointer.X - x, pointer.Y - y, 0f);
            }

            x = pointer.X;
            y = pointer.Y;
            yield return null;
        }
    }

    /// <summary>Waits one frame and ends.</summary>
    public IEnumerator RotationAndtDStickers_Animators()
    {
        yield return null;
    }
}
