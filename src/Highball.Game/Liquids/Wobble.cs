using System.Numerics;
using Highball.Engine.Core;
using Highball.Engine.Rendering;

namespace Highball.Game.Liquids;

/// <summary>
/// Feeds this object's liquid material its fill level ("_FillAmount") and a wobble ("_WobbleX", "_WobbleZ")
/// that is kicked by the object's motion and dies away. <see cref="sendZeroWobble"/> sends a still surface
/// instead, whatever the motion.
/// </summary>
public class Wobble : Engine.SceneGraph.Script
{
    public Renderer? rend;
    public float fillAmount;
    public float MaxWobble = 0.03f;
    public float WobbleSpeed = 1f;
    public float Recovery = 1f;
    public float doudong;
    public float time = 0.5f;
    public float wobbleAmountX;
    public float wobbleAmountZ;
    public Vector3 lastPos;
    public Vector3 velocity;
    public Vector3 lastRot;
    public Vector3 angularVelocity;
    public float wobbleAmountToAddX;
    public float wobbleAmountToAddZ;
    public float pulse;

    /// <summary>Send 0 for both wobble values (a liquid that never sloshes).</summary>
    public bool sendZeroWobble;

    protected override void Start()
    {
        rend = GetComponent<Renderer>();
        // Start from where the object is, so the first frame does not read as a leap from the origin.
        lastPos = Transform.Position;
        lastRot = MathX.ToEuler(Transform.Rotation);
    }

    protected override void Update()
    {
        var material = rend!.Material!;
        material.SetFloat("_FillAmount", fillAmount);

        float dt = DeltaTime;
        time += dt;
        float decay = Math.Clamp(dt * Recovery, 0f, 1f);
        wobbleAmountToAddX = MathX.Lerp(wobbleAmountToAddX, 0f, decay);
        wobbleAmountToAddZ = MathX.Lerp(wobbleAmountToAddZ, 0f, decay);
        pulse = 6.2831855f * WobbleSpeed;
        float wave = MathF.Sin(pulse * time);
        wobbleAmountX = wobbleAmountToAddX * wave;
        wobbleAmountZ = wobbleAmountToAddZ * wave;

        var position = Transform.Position;
        var euler = MathX.ToEuler(Transform.Rotation);
        velocity = (lastPos - position) / dt;
        // Angles read back in [0, 360): take the short way round so 359° → 1° is a small turn, not a spin.
        var turn = new Vector3(Turn(euler.X - lastRot.X), Turn(euler.Y - lastRot.Y), Turn(euler.Z - lastRot.Z));
        angularVelocity = turn / dt + new Vector3(doudong);
        wobbleAmountToAddX += Math.Clamp((velocity.X + 0.2f * angularVelocity.Z) * MaxWobble, -MaxWobble, MaxWobble);
        wobbleAmountToAddZ += Math.Clamp((velocity.Z + 0.2f * angularVelocity.X) * MaxWobble, -MaxWobble, MaxWobble);

        if (sendZeroWobble) wobbleAmountX = wobbleAmountZ = 0f;
        material.SetFloat("_WobbleX", wobbleAmountX);
        material.SetFloat("_WobbleZ", wobbleAmountZ);
        lastPos = position;
        lastRot = euler;
    }

    private static float Turn(float degrees)
    {
        float d = MathX.WrapDegrees(degrees);
        return d > 180f ? d - 360f : d;
    }
}
