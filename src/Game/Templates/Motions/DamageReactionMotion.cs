namespace Game.Templates;

/// <summary>A short flinch (tilt back and squash) that plays each time the trigger (default "Damage") is set.</summary>
public sealed class DamageReactionMotion : BodyMotion
{
    private int _triggerId = Animator.StringToHash("Damage");
    private string _triggerName = "Damage";
    private float _elapsed = float.PositiveInfinity;

    public float duration = 0.3f;
    public float tiltDegrees = 18f;
    public float squash = 0.15f;

    public string triggerName
    {
        get => _triggerName;
        set { _triggerName = value; _triggerId = Animator.StringToHash(value); }
    }

    /// <summary>True while the flinch is playing.</summary>
    public bool IsPlaying => _elapsed < duration;

    public override void Restart(Animator animator) => _elapsed = float.PositiveInfinity;

    public override void Skip(Animator animator, float t, float dt)
    {
        if (animator.ConsumeTrigger(_triggerId)) _elapsed = 0f;
        _elapsed += dt;
    }

    public override void Pose(Animator animator, float t, float dt, ref BodyPose pose)
    {
        if (animator.ConsumeTrigger(_triggerId)) _elapsed = 0f;
        _elapsed += dt; // the flinch shows from the frame it is triggered
        if (!(_elapsed < duration)) return;
        // Sharp in, eased out.
        var k = _elapsed / duration;
        var w = MathF.Sin(MathF.PI * MathF.Sqrt(k));
        pose.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, -tiltDegrees * w * MathUtil.Deg2Rad);
        pose.scale *= new Vector3(1f + squash * w * 0.5f, 1f - squash * w, 1f + squash * w * 0.5f);
    }
}
