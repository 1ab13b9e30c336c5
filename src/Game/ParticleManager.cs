/// <summary>
/// Colour bursts where targets die, from one pool of particle systems per colour identifier. An identifier means
/// another colour in another theme, so an instance takes the colour of the level being played each time it plays.
/// </summary>
public sealed class ParticleManager : Behaviour
{
    static ParticleManager() => World.RegisterStaticReset(() => PlayBlobParticle = null);

    // Editor-set: the burst template (a ParticleSystem on its root).
    public Template? burstTemplate;

    private readonly Dictionary<int, List<ParticleSystem>> particlePools = new();

    /// <summary>The class-wide burst request: colour identifier and world position.</summary>
    public static Action<int, Vector3>? PlayBlobParticle;

    private Action<int, Vector3>? _handler;

    public IReadOnlyDictionary<int, List<ParticleSystem>> Pools => particlePools;

    // The theme of the level on the board: the one its targets were coloured from.
    private Dictionary<int, Color32> ColorIDs =>
        (LevelManager.instance.LoadedLevel?.LevelTheme ?? LevelManager.instance.CurrentLevelTheme)!.ColorIDs;

    /// <summary>Bursts of each colour of a level made when it loads; more are made only when these all play at once.</summary>
    public const int WarmPerColor = 6;

    private Action<LevelData>? _onLevelLoaded;

    protected override void OnEnable()
    {
        _handler ??= OnPlayBlob;
        _onLevelLoaded ??= Warm;
        PlayBlobParticle += _handler;
        LevelManager.LevelLoaded += _onLevelLoaded;
    }

    protected override void OnDisable()
    {
        PlayBlobParticle -= _handler;
        LevelManager.LevelLoaded -= _onLevelLoaded;
    }

    // A burst made at the first kill of a colour would be made in a frame of play.
    private void Warm(LevelData level)
    {
        if (burstTemplate == null || level.LevelTheme is not { } theme) return;
        foreach (var id in theme.ColorIDs.Keys)
        {
            if (!particlePools.TryGetValue(id, out var list)) particlePools[id] = list = new List<ParticleSystem>();
            while (list.Count < WarmPerColor) list.Add(Create(id));
        }
    }

    private void OnPlayBlob(int id, Vector3 position)
    {
        if (!ColorIDs.ContainsKey(id))
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Color ID {0} not found!", id));
            return;
        }
        var ps = GetInstance(id);
        Tint(ps, ColorIDs[id]);
        ps.transform.position = new Vector3(position.X, position.Y + 0.5f, position.Z);
        ps.gameObject.SetActive(true);
        ps.Play();
    }

    private ParticleSystem GetInstance(int id)
    {
        if (!particlePools.TryGetValue(id, out var list))
        {
            list = new List<ParticleSystem>();
            particlePools[id] = list;
        }
        for (var i = 0; i < list.Count; i++)
            if (!list[i].isPlaying) return list[i];
        var created = Create(id);
        list.Add(created);
        return created;
    }

    private ParticleSystem Create(int id)
    {
        var ps = Object.Instantiate(burstTemplate!, transform).GetComponent<ParticleSystem>()!;
        ps.gameObject.SetActive(false);
        // Its material and its room for a burst now, not when it first plays.
        if (ps.renderer != null && ps.renderer.sharedMaterial != null) ps.renderer.material.SetColor("_BaseColor", ps.renderer.material.color);
        ps.Reserve(ps.burstCount);
        return ps;
    }

    private static void Tint(ParticleSystem ps, Color32 color)
    {
        if (ps.renderer != null && ps.renderer.sharedMaterial != null)
            ps.renderer.material.SetColor("_BaseColor", color.ToColor());
    }
}
