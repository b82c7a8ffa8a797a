using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level;

/// <summary>
/// Poses the chef from what its animation controller plays: at rest it breathes and looks about;
/// seasoning, it raises the right arm over the meal and shakes it, the left hand on the hip. The
/// controller's states only say which pose and where in it; this eases between the two poses so
/// the arm swings up and down rather than jumping.
/// </summary>
public sealed class ChefRig : Behaviour
{
    public Transform? body;
    public Transform? head;
    public Transform? rightArm;
    public Transform? leftArm;
    public Transform? rightHand;

    /// <summary>Seconds to swing fully into or out of the seasoning pose.</summary>
    public float blendTime = 0.35f;

    /// <summary>Set by the controller's states: 1 while seasoning, 0 at rest.</summary>
    [RuntimeState] public float poseTarget;

    /// <summary>Where the playing state is in its cycle, 0..1.</summary>
    [RuntimeState] public float phase;

    [RuntimeState] private float weight;
    [RuntimeState] private float clock;

    protected override void LateUpdate()
    {
        float dt = Game.Clock.DeltaTime;
        clock += dt;
        weight = MathX.MoveTowards(weight, poseTarget, blendTime > 0f ? dt / blendTime : 1f);
        float w = weight * weight * (3f - 2f * weight);
        float shake = MathF.Sin(phase * MathF.Tau) * w;
        float breathe = MathF.Sin(clock * 2.1f);

        if (body is not null) body.LocalScale = new Vector3(1f, 1f + 0.012f * breathe, 1f);
        if (head is not null)
            head.LocalRotation = Rotation.Euler(6f * w + 2f * breathe, 10f * MathF.Sin(clock * 0.7f) * (1f - w), -4f * w + 3f * MathF.Sin(clock * 0.9f) * (1f - w));

        // Right arm: hanging a little out at rest; raised forward over the meal while seasoning, shaken up and down.
        if (rightArm is not null)
        {
            Vector3 rest = new(0f, 0f, 8f);
            Vector3 raised = new(80f + 10f * shake, 16f, 0f);
            rightArm.LocalRotation = Rotation.Euler(Vector3.Lerp(rest, raised, w));
        }
        if (rightHand is not null) rightHand.LocalRotation = Rotation.Euler(20f * shake, 0f, 0f);
        if (leftArm is not null)
        {
            Vector3 rest = new(0f, 0f, -8f);
            Vector3 hip = new(-12f, 0f, -38f);
            leftArm.LocalRotation = Rotation.Euler(Vector3.Lerp(rest, hip, w) + new Vector3(3f * breathe, 0f, 0f));
        }
    }
}
