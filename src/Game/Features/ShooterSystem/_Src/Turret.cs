using Game.Features.AudioSystem._Src;

/// <summary>
/// A gun slot of the shooter bank. It wears the seated shooter's colours, shows one pip per shot left of each
/// colour, and turns its back toward each target it fires at.
/// </summary>
public sealed class Turret : Behaviour
{
    public static readonly string BaseColor = "_BaseColor";
    private static readonly Color32[] White = { Color32.White, Color32.White };

    // Editor-set by the scene builder.
    public Transform? rotatePart;
    public Transform? shootPosition;
    /// <summary>Body renderers: material 0 untouched; the first shows colours on 1 and 2, the others swapped.</summary>
    public MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    public MeshRenderer[] colorRenderer = Array.Empty<MeshRenderer>();
    public MeshRenderer[] secondColorRenderer = Array.Empty<MeshRenderer>();
    /// <summary>The long barrel and scope shown while a sniper sits here.</summary>
    public GameObject? sniperScope;

    /// <summary>Whether the turret wears a sniper's long barrel and scope.</summary>
    public bool ShowsScope => sniperScope != null && sniperScope.activeSelf;

    public Vector3 ShootPosition => shootPosition!.position;

    // Made once: a shooter is wired to its turret at every seat, in the middle of play.
    private Action<Color32[]>? _changeColor;
    private Action<Vector3>? _fire;
    private Action<Color32>? _playBullet;
    public Action<Color32[]> ChangeColorHandler => _changeColor ??= ChangeColor;
    public Action<Vector3> FireHandler => _fire ??= Fire;
    public Action<Color32> PlayBulletHandler => _playBullet ??= PlayBullet;

    protected override void Awake()
    {
        _ = ChangeColorHandler;
        _ = FireHandler;
        _ = PlayBulletHandler;
    }

    protected override void Start()
    {
        Set(White, true);
        // The pips get their own materials, with their colour entries, now rather than at the first seat, in play.
        for (var i = 0; i < colorRenderer.Length; i++) OwnColour(colorRenderer[i]);
        for (var i = 0; i < secondColorRenderer.Length; i++) OwnColour(secondColorRenderer[i]);
    }

    private static void OwnColour(MeshRenderer r)
    {
        var m = r.material;
        m.SetColor(BaseColor, m.color);
    }

    public void Set(Color32[] color, bool force)
    {
        var duration = force ? 0f : 0.2f;
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            Tweens.Kill(r);
            var mats = r.materials;
            var first = i == 0 ? 1 : 2;
            var second = i == 0 ? 2 : 1;
            mats[first].TweenColor(color[0].ToColor(), BaseColor, duration).SetId(r);
            mats[second].TweenColor(color[1].ToColor(), BaseColor, duration).SetId(r);
        }
    }

    public void SetColor(Color32[] color, int[] ammo, bool sniper = false) => SetColor(color, ammo[0], ammo[1], sniper);

    public void SetColor(Color32[] color, int firstAmmo, int secondAmmo, bool sniper)
    {
        Clear();
        Set(color, true);
        ShowScope(sniper);
        ShowPips(colorRenderer, color[0], firstAmmo);
        ShowPips(secondColorRenderer, color[1], secondAmmo);
    }

    // The scene builder sizes each row for the largest ammunition, so nothing is clipped in play.
    private static void ShowPips(MeshRenderer[] row, Color32 color, int count)
    {
        var n = Math.Min(count, row.Length);
        for (var i = 0; i < n; i++)
        {
            row[i].material.SetColor(BaseColor, color.ToColor());
            row[i].gameObject.SetActive(true);
        }
    }

    public void ShowScope(bool show)
    {
        if (sniperScope != null && sniperScope.activeSelf != show) sniperScope.SetActive(show);
    }

    public void Clear()
    {
        ShowScope(false);
        for (var i = 0; i < colorRenderer.Length; i++) colorRenderer[i].gameObject.SetActive(false);
        for (var i = 0; i < secondColorRenderer.Length; i++) secondColorRenderer[i].gameObject.SetActive(false);
    }

    public void ChangeColor(Color32[] color) => Set(color, false);

    public void Fire(Vector3 position)
    {
        AudioService.instance.PlayAudioById(1);
        var from = rotatePart!.position;
        var dx = position.X - from.X;
        var dz = position.Z - from.Z;
        if (dx * dx + dz * dz <= 0.001f) return;
        // The barrel is at the back: face away from the target.
        var look = MathUtil.LookRotation(new Vector3(-dx, 0f, -dz), Vector3.UnitY);
        rotatePart.TweenRotation(look, 0.1f).SetEase(Ease.InOutSine).SetId(rotatePart);
    }

    public void PlayBullet(Color32 obj)
    {
        HideLastShown(colorRenderer, obj);
        HideLastShown(secondColorRenderer, obj);
    }

    private static void HideLastShown(MeshRenderer[] row, Color32 color)
    {
        if (row.Length == 0) return;
        if (!Engine.Color.Approximately(row[0].material.GetColor(BaseColor), color.ToColor())) return;
        for (var i = row.Length - 1; i >= 0; i--)
        {
            if (!row[i].gameObject.activeInHierarchy) continue;
            row[i].gameObject.SetActive(false);
            return;
        }
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            if (rotatePart != null) Tweens.Kill(rotatePart);
            Tweens.Kill(renderers[i]);
        }
    }
}
