using System.Globalization;
using Game.Features.Extensions;

namespace Game.Features.AudioSystem._Src;

/// <summary>Plays effects on a pool of sources (random clip and pitch) and music on its own source.</summary>
public sealed class AudioService : Behaviour
{
    public const string PrefsKey = "Audio";
    public const string MusicPrefsKey = "Music";
    public const int InitialPoolSize = 5;

    public static AudioService instance = null!;

    static AudioService() => World.RegisterStaticReset(() => instance = null!);

    public bool IsEnabled { get; private set; } = true;

    /// <summary>The music switch; the sound switch leaves music alone and this one leaves effects alone.</summary>
    public bool IsMusicEnabled { get; private set; } = true;

    // Editor-set: the scene builder fills these before the scene wakes.
    public AudioScriptableObject _sfxContainer = new();
    public AudioScriptableObject _musicContainer = new();
    public AudioSource? m_MusicSource;

    private readonly List<AudioSource> sfxSources = new();

    /// <summary>The effect pool, in creation order.</summary>
    public IReadOnlyList<AudioSource> SfxSources => sfxSources;

    protected override void Awake()
    {
        instance = this;
        IsEnabled = PlayerPrefsX.GetBool(PrefsKey, true);
        IsMusicEnabled = PlayerPrefsX.GetBool(MusicPrefsKey, true);
        InitializeSfxPool();
        if (m_MusicSource == null)
        {
            m_MusicSource = gameObject.AddComponent<AudioSource>();
            m_MusicSource.playOnAwake = false;
            m_MusicSource.loop = true;
        }
        m_MusicSource.bus = AudioBus.Music;
    }

    public void Set(bool isOn)
    {
        IsEnabled = isOn;
        PlayerPrefsX.SetBool(PrefsKey, isOn);
    }

    /// <summary>Stores the music switch; switching it off stops the music at once.</summary>
    public void SetMusic(bool isOn)
    {
        IsMusicEnabled = isOn;
        PlayerPrefsX.SetBool(MusicPrefsKey, isOn);
        if (!isOn) StopMusic();
    }

    public bool IsMusicPlaying => m_MusicSource != null && m_MusicSource.isPlaying;

    public void PlayAudioByName(string name)
    {
        var entry = FindByName(_sfxContainer, name);
        if (!TryPickClip(entry, name, out var clip)) return;
        PlaySfx(clip, entry.Volume, entry.Pitch);
    }

    public void PlayAudioById(int id)
    {
        var entry = FindById(_sfxContainer, id);
        if (!TryPickClip(entry, id, out var clip)) return;
        PlaySfx(clip, entry.Volume, entry.Pitch);
    }

    public void PlaySfx(AudioClip clip, float volume, Vector2 pitch)
    {
        if (!IsEnabled) return;
        var source = GetFreeSfxSource();
        source.volume = volume;
        source.pitch = Random.Range(pitch.X, pitch.Y);
        source.PlayOneShot(clip);
    }

    public void StopAllPlayingSfx()
    {
        foreach (var source in sfxSources) source.Stop();
    }

    public void PlayMusicByName(string name)
    {
        var entry = FindByName(_musicContainer, name);
        if (!TryPickClip(entry, name, out var clip)) return;
        PlayMusic(clip, entry.Volume, entry.Pitch);
    }

    public void PlayMusicById(int id)
    {
        var entry = FindById(_musicContainer, id);
        if (!TryPickClip(entry, id, out var clip)) return;
        PlayMusic(clip, entry.Volume, entry.Pitch);
    }

    /// <summary>Music ignores the sound switch: it only silences effects.</summary>
    public void PlayMusic(AudioClip clip, float volume, Vector2 pitch)
    {
        var source = m_MusicSource!;
        source.clip = clip;
        source.volume = volume;
        // A fixed pitch draws nothing, so starting the music leaves a seeded run's random sequence as it was.
        source.pitch = pitch.X == pitch.Y ? pitch.X : Random.Range(pitch.X, pitch.Y);
        source.Play();
    }

    public void StopMusic() => m_MusicSource?.Stop();

    private void InitializeSfxPool()
    {
        for (var i = 0; i < InitialPoolSize; i++) AddSfxSource();
    }

    private AudioSource AddSfxSource()
    {
        var source = gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        sfxSources.Add(source);
        return source;
    }

    // Grows by one when every source is busy, so overlapping effects never cut each other off.
    private AudioSource GetFreeSfxSource()
    {
        foreach (var source in sfxSources)
        {
            if (!source.isPlaying) return source;
        }
        return AddSfxSource();
    }

    private static AudioData FindByName(AudioScriptableObject container, string name)
    {
        foreach (var entry in container.AudioClips)
        {
            if (string.Equals(entry.Name, name, StringComparison.Ordinal)) return entry;
        }
        return default;
    }

    private static AudioData FindById(AudioScriptableObject container, int id)
    {
        foreach (var entry in container.AudioClips)
        {
            if (entry.Id == id) return entry;
        }
        return default;
    }

    // The number is only written out for a missing clip: an effect plays on every shot.
    private static bool TryPickClip(AudioData entry, int id, out AudioClip clip)
    {
        if (!entry.AudioClip.IsNullOrEmpty()) return TryPickClip(entry, "", out clip);
        return TryPickClip(entry, id.ToString(CultureInfo.InvariantCulture), out clip);
    }

    private static bool TryPickClip(AudioData entry, string key, out AudioClip clip)
    {
        if (entry.AudioClip.IsNullOrEmpty())
        {
            Log.Error("AudioClip array is empty or null for " + key);
            clip = null!;
            return false;
        }
        clip = entry.AudioClip.GetRandom();
        return true;
    }
}
