namespace Game.Templates;

/// <summary>A stepping hop and side-to-side rock; its rate and size follow the float parameter (default "Speed").</summary>
public sealed class WalkCycleMotion : BodyMotion
{
    private int _speedId = Animator.StringToHash("Speed");
    private string _speedParameter = "Speed";
    private float _phase;

    /// <summary>Steps per second at a "Speed" of 1.</summary>
    public float stepsPerSecond = 3f;
    public float hopHeight = 0.08f;
    public float rockDegrees = 8f;
    /// <summary>"Speed" at which the motion reaches its full size.</summary>
    public float fullSpeed = 1f;

    public string speedParameter
    {
        get => _speedParameter;
        set { _speedParameter = value; _speedId = Animator.StringToHash(value); }
    }

    public override void Restart(Animator animator) => _phase = 0;

    public override void Skip(Animator animator, float t, float dt)
    {
        var spd = MathF.Max(0f, animator.GetFloat(_speedId));
        if (spd > 0f) _phase = (_phase + dt * stepsPerSecond * spd * 0.5f) % 1f;
    }

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        var spd = MathF.Max(0f, animator.GetFloat(_speedId));
        if (spd <= 0f) return;
        _phase = (_phase + dt * stepsPerSecond * spd * 0.5f) % 1f;
        var amount = fullSpeed > 0 ? MathF.Min(1f, spd / fullSpeed) : 1f;
        var a = _phase * 2f * MathF.PI;
        pose.offset.Y += hopHeight * amount * MathF.Abs(MathF.Sin(a));
        pose.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rockDegrees * amount * MathUtil.Deg2Rad * MathF.Sin(a));
    }
}
