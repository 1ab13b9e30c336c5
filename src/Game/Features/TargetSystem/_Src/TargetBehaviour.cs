using System.Runtime.CompilerServices;
using Game.Features.Extensions;

/// <summary>One coloured figure of the target block: its colour, its health, its hit reactions and its death.</summary>
public sealed class TargetBehaviour : Behaviour, IRangeChecked
{
    private static readonly int Damage0 = Animator.StringToHash("Damage");
    private static readonly int Speed = Animator.StringToHash("Speed");
    private const string BaseColorProperty = "_BaseColor";

    // Editor-set by the template.
    public Animator? animator;
    public MeshRenderer? renderer;
    public Rigidbody? helmet;

    public int ColorID = -99;
    private Color32 _color = Color32.White;
    public int health = 1;
    private Vector3 _shakeRest;

    public Color32 Color
    {
        get => _color;
        set
        {
            _color = value;
            UpdateMaterialColor(value);
        }
    }

    public bool IsAliveUnit => IsAlive;
    public Vector3 WorldPosition => transform.position;

    public void SetColor(Color32 color) => Color = color;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetColorID(int colorID, LevelTheme levelTheme)
    {
        ColorID = colorID;
        Color = levelTheme.GetColorWithID(colorID);
        // A random phase keeps neighbours from bobbing in step.
        animator!.PlayCurrent(Random.Range(0f, 1f));
    }

    public void UpdateMaterialColor(Color32 color)
    {
        if (renderer != null) renderer.material.SetColor(BaseColorProperty, color.ToColor());
    }

    public void Damage() => health--;

    public void Run(float value) => animator!.SetFloat(Speed, value);

    public void DamageEffects(int healthOnInit)
    {
        if (healthOnInit <= 0) return;
        if (animator.Exists()) animator!.SetTrigger(Damage0);
        if (healthOnInit != 1)
        {
            // A hit while the last shake runs shakes about the rest place, not about where that shake had got to:
            // otherwise each overlap leaves the figure a little further off its cell.
            if (Tweens.Kill(this) > 0) transform.localPosition = _shakeRest;
            _shakeRest = transform.localPosition;
            transform.TweenShakePosition(0.2f, 0.15f, 10, 90, false, true, ShakeRandomnessMode.Full).SetId(this);
            return;
        }
        if (helmet.Exists()) KnockOffHelmet(helmet!);
    }

    private static void KnockOffHelmet(Rigidbody body)
    {
        body.transform.SetParent(TargetSpawner.HelmetParent, true);
        body.isKinematic = false;
        body.AddForce(new Vector3(0, 0, Random.value - 1f), ForceMode.Impulse);
        var r1 = Random.value;
        var r2 = Random.value;
        body.AddTorque(r1 > 0.5f ? new Vector3(0, 0, 1f + r2) : new Vector3(0, 0, -(1f + r2)), ForceMode.Impulse);
        var t = body.transform;
        Tweens.Sequence()
            .Append(t.TweenScale(0.25f, 1f).SetEase(Ease.InSine))
            .AppendInterval(2f)
            .Append(t.TweenScale(0f, 1f).SetEase(Ease.InSine))
            .SetDelay(1.5f)
            .SetId(body.gameObject);
    }

    public void KillEffects()
    {
        // Removal first: the last kill's Complete request and broadcast run before the feedback below.
        TargetSpawner.RemoveEnemy(this);
        VibrationManager.instance.VibrateLight();
        Game.Features.AudioSystem._Src.AudioService.instance.PlayAudioById(0);
        ParticleManager.PlayBlobParticle?.Invoke(ColorID, transform.position);
        Object.Destroy(gameObject);
    }

    protected override void OnDestroy() => Tweens.Kill(this);
}
