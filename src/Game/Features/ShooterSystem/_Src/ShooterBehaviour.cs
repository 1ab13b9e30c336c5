/// <summary>
/// One shooter: two colour slots with their own ammunition. Seated on a turret it fires at the first living
/// candidate of a colour it still has shots for; a spent slot takes the other slot's colour, and a spent
/// shooter shrinks away and frees its slot.
/// </summary>
public sealed class ShooterBehaviour : Behaviour, IPointerDownHandler
{
    static ShooterBehaviour() => World.RegisterStaticReset(() =>
    {
        CanClick = true;
        ClickDisabledPopup = false;
    });

    public static readonly string BaseColor = "_BaseColor";

    public ShooterData ShooterData = new();
    public Color32[] Color { get; } = new Color32[2];
    public event Action<Color32[]>? OnColorChanged;
    public int secondColorAmmo = 4;
    public TargetingStrategy? _targetingStrategy;
    public MeshRenderer? renderer;
    public Animator? animator;
    public bool isDisabled;
    /// <summary>The game time its exit began (spent: the slot frees 0.7 s later); read by the hint's board.</summary>
    public double DisappearStartedAt { get; private set; } = -1;
    public bool colorTween;

    /// <summary>Cleared by screens that must not let taps through.</summary>
    public static bool CanClick = true;
    /// <summary>Set while a tutorial popup is showing.</summary>
    public static bool ClickDisabledPopup;

    public event Action<Vector3>? OnFireEnemyPosition;
    public event Action<Color32>? OnFireColor;

    public int Ammo
    {
        get => ShooterData.Ammo;
        set => ShooterData.Ammo = value;
    }

    // Made with the shooter: it leaves in the middle of play.
    protected override void Awake() => _onDisappeared = OnDisappeared;

    protected override void Start()
    {
        if (animator != null) animator.PlayCurrent(Random.Range(0f, 1f));
    }

    public void UpdateColors()
    {
        var mats = renderer!.materials;
        mats[0].SetColor(BaseColor, Color[0].ToColor());
        mats[1].SetColor(BaseColor, Color[1].ToColor());
        if (Color[1] == Color[0]) secondColorAmmo = 0;
    }

    /// <summary>A sniper sees through the block; it looks the part, here and at its turret.</summary>
    public bool IsSniper => _targetingStrategy is IgnoreSortingStrategy;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Under the iris, opening or closing, the player cannot see what a press would take.
        if (!CanClick || ClickDisabledPopup || UIManager.TransitionCovers) return;
        VibrationManager.instance.VibrateSelection();
        ShooterManager.instance.AddShooter(this);
        GameManager.ChangeGameState?.Invoke(GameState.Gameplay);
    }

    public void Fire(Vector3 shootPosition)
    {
        var candidates = _targetingStrategy!.FindTargets(Color);
        if (Ammo <= 0 && secondColorAmmo <= 0)
        {
            if (!isDisabled) Disappear();
            return;
        }

        for (var i = 0; i < candidates.Count; i++)
        {
            var t = candidates[i];
            if (t.health < 1) continue;
            for (var k = 0; k < 2; k++)
            {
                var c = Color[k];
                if (k == 0 && Ammo <= 0)
                {
                    MergeColor(0);
                }
                else if (k == 1 && secondColorAmmo <= 0)
                {
                    MergeColor(1);
                }
                else if (t.Color == c)
                {
                    Shoot(t, k, c, shootPosition);
                    return;
                }
            }
        }
    }

    private void Shoot(TargetBehaviour t, int slot, Color32 c, Vector3 shootPosition)
    {
        t.Damage();
        InitializeBullet(c, BulletPool.instance.Spawn(), t, shootPosition);
        OnFireEnemyPosition?.Invoke(t.transform.position);
        OnFireColor?.Invoke(c);
        if (slot == 0) Ammo--;
        else secondColorAmmo--;
        ShooterData.TimeSinceLastShot = 0f;
        if (Ammo <= 0 && secondColorAmmo <= 0) Disappear();
        if (NoMatchUi.instance != null) NoMatchUi.instance.Stop();
    }

    private void MergeColor(int k)
    {
        if (colorTween) return;
        var o = 1 - k;
        var mat = renderer!.materials[k];
        if (!Engine.Color.Approximately(mat.GetColor(BaseColor), Color[k].ToColor())) return;
        colorTween = true;
        mat.TweenColor(Color[o].ToColor(), BaseColor, 0.2f).SetId(this);
        Color[k] = Color[o];
        OnColorChanged?.Invoke(Color);
    }

    public void InitializeBullet(Color32 color, Bullet bullet, TargetBehaviour enemy, Vector3 shootPosition)
    {
        bullet.transform.position = shootPosition;
        bullet.Initialize(color, enemy, enemy.health);
    }

    public void Disappear()
    {
        isDisabled = true;
        DisappearStartedAt = Time.time;
        transform.TweenScale(0f, 0.2f).SetDelay(0.5f).SetEase(Ease.InBounce).SetId(this).OnComplete(_onDisappeared ??= OnDisappeared);
    }

    private Action? _onDisappeared;

    private void OnDisappeared()
    {
        ShooterManager.instance.RemoveShooter(this);
        gameObject.SetActive(false);
    }

    public int[] GetAmmo() => new[] { Ammo, secondColorAmmo };

    // Moves and refusal shakes carry their own ids, so each can be found and dropped without touching the other
    // or the exit's scale tween on the same transform.
    private readonly object _moveId = new();
    private readonly object _shakeId = new();
    private Vector3 _shakeRest;
    private Vector3 _destination;
    private float _landsAt;
    private float _shakeStartsAt;

    /// <summary>
    /// Jumps to the place the shooter now belongs (a cell or a seat). An earlier move still under way and a running
    /// refusal shake give way to it: left running, the older one would go on writing and leave the shooter where
    /// it no longer belongs.
    /// </summary>
    public Tweener JumpTo(Vector3 worldPosition, float jumpPower, float duration)
    {
        Tweens.Kill(_moveId);
        Tweens.Kill(_shakeId);
        _destination = worldPosition;
        _landsAt = Time.time + duration;
        return transform.TweenJump(worldPosition, jumpPower, 1, duration).SetId(_moveId);
    }

    /// <summary>
    /// The refused press's shake, about where the shooter stands at rest. A shooter still jumping shakes once it
    /// lands, about the place it lands on: a shake started mid-jump would fight the jump and end where the jump
    /// was, not where the shooter belongs.
    /// </summary>
    public void ShakeRefused(float duration, float strength, int vibrato, float randomness)
    {
        // An earlier shake already under way is put back to its rest; one still waiting for a landing just goes.
        if (Tweens.Kill(_shakeId) > 0 && Time.time >= _shakeStartsAt) transform.localPosition = _shakeRest;
        var landing = 0f;
        if (Tweens.IsTweening(_moveId))
        {
            landing = MathF.Max(0f, _landsAt - Time.time);
            _shakeRest = transform.parent != null ? transform.parent.InverseTransformPoint(_destination) : _destination;
        }
        else _shakeRest = transform.localPosition;
        _shakeStartsAt = Time.time + landing;
        transform.TweenShakePosition(duration, strength, vibrato, randomness, false, true, ShakeRandomnessMode.Full)
            .SetDelay(landing).SetId(_shakeId);
    }

    protected override void OnDestroy()
    {
        Tweens.Kill(this);
        Tweens.Kill(transform);
        Tweens.Kill(_moveId);
        Tweens.Kill(_shakeId);
    }
}
