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

    protected override void OnEnable()
    {
        _handler ??= OnPlayBlob;
        PlayBlobParticle += _handler;
    }

    protected override void OnDisable() => PlayBlobParticle -= _handler;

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
        return ps;
    }

    private static void Tint(ParticleSystem ps, Color32 color)
    {
        if (ps.renderer != null && ps.renderer.sharedMaterial != null)
            ps.renderer.material.SetColor("_BaseColor", color.ToColor());
    }
}
