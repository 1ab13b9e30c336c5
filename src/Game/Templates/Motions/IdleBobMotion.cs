/*
 * Adds a sine-wave bob and a matching stretch to the shared pose, one full wave per unit of
 * normalized time.
 */
namespace Game.Templates;

/// <summary>A gentle up-and-down bob with a slight breathing squash.</summary>
public sealed class IdleBobMotion : BodyMotion
{
    public float cycleLength = 1.6f;
    public float height = 0.04f;
    public float squash = 0.03f;

    public override float CycleLength => cycleLength;

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        var s = MathF.Sin(t * 2f * MathF.PI);
        // Remaps the sine to 0..1, so a height of 0.04 lifts the body between 0 and 0.04 and never
        // below rest.
        pose.offset.Y += height * (0.5f + 0.5f * s);
        pose.scale *= new Vector3(1f - squash * s * 0.5f, 1f + squash * s, 1f - squash * s * 0.5f);
    }
}
