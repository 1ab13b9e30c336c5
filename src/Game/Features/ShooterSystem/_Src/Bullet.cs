/// <summary>The visible flight of a shot. The hit is decided at fire time; the landing plays its reaction.</summary>
public sealed class Bullet : Behaviour
{
    public MeshRenderer? renderer;

    private TargetBehaviour? _target;
    private int _healthOnInit;
    private Action? _land;

    /// <summary>The shot's flight: a 0.1 s delay, then a 0.2 s jump.</summary>
    public const float FlightSeconds = 0.3f;

    /// <summary>The target the bullet flies at, while it flies.</summary>
    public TargetBehaviour? Target => _target;

    /// <summary>True when this is the killing shot: its landing removes the target.</summary>
    public bool Kills => _healthOnInit == 0;

    /// <summary>Game time (scaled) at which it lands.</summary>
    public double LandsAt { get; private set; }

    // Made with the bullet: a pooled bullet's first shot is in the middle of play.
    protected override void Awake() => _land = Land;

    public void Initialize(Color32 color, TargetBehaviour target, int healthOnInit)
    {
        _target = target;
        _healthOnInit = healthOnInit;
        LandsAt = Time.time + FlightSeconds;
        var t = transform;
        t.localScale = Vector3.Zero;
        renderer!.material.SetColor("_BaseColor", color.ToColor());
        // The end point is fixed at launch: the bullet lands where the target stood when fired at.
        Tweens.Sequence()
            .Append(t.TweenJump(target.transform.position, 0.5f, 1, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f).SetId(this))
            .Join(t.TweenScale(0.6f, 0.1f))
            .SetId(t)
            .OnComplete(_land ??= Land);
    }

    private void Land()
    {
        var target = _target!;
        _target = null;
        if (_healthOnInit == 0) target.KillEffects();
        target.DamageEffects(_healthOnInit);
        BulletPool.instance.ReturnBullet(this);
    }

    public void Kill()
    {
        Tweens.Kill(transform);
        _target = null;
    }

    protected override void OnDestroy() => Kill();
}
