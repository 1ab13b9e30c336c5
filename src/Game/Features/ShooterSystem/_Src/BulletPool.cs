/// <summary>Reuses bullets: a fixed number made up front, more only when every one is in flight.</summary>
public sealed class BulletPool : Behaviour
{
    static BulletPool() => World.RegisterStaticReset(() => instance = null!);

    public static BulletPool instance = null!;

    // Editor-set.
    public Template? bulletTemplate;
    public int initialPoolSize = 10;

    private readonly Queue<Bullet> pool = new();

    /// <summary>Idle bullets waiting in the queue.</summary>
    public int IdleCount => pool.Count;

    protected override void Awake() => instance = this;

    /// <summary>Idle tween objects and sequences made ahead for the flights, hit reactions and moves of play.</summary>
    public const int ReservedTweeners = 256;
    public const int ReservedSequences = 64;

    public void Initialize()
    {
        for (var i = 0; i < initialPoolSize; i++)
        {
            var bullet = Create();
            bullet.gameObject.SetActive(false);
            pool.Enqueue(bullet);
        }
        gameObject.World.Tweens.Reserve(ReservedTweeners, ReservedSequences);
    }

    private Bullet Create()
    {
        var bullet = Object.Instantiate(bulletTemplate!, transform).GetComponent<Bullet>()!;
        // Its own material, with its colour entry, now rather than at its first shot: every shot recolours it.
        if (bullet.renderer is { } r) r.material.SetColor("_BaseColor", r.material.color);
        return bullet;
    }

    public Bullet Spawn()
    {
        // A bullet made here joins the queue when it lands: with 10 made up front, an eleventh in
        // flight at once leaves 11 to reuse.
        if (pool.Count == 0) return Create();
        var bullet = pool.Dequeue();
        bullet.gameObject.SetActive(true);
        return bullet;
    }

    public void ReturnBullet(Bullet bullet)
    {
        bullet.gameObject.SetActive(false);
        pool.Enqueue(bullet);
    }

    public void Kill()
    {
        var children = transform.children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var go = children[i].gameObject;
            // An inactive child is already in the queue; returning it again would enqueue it twice
            // and hand one bullet to two shots.
            if (!go.activeSelf) continue;
            var bullet = go.GetComponent<Bullet>();
            if (bullet == null) continue;
            bullet.Kill();
            ReturnBullet(bullet);
        }
    }
}
