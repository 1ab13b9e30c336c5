namespace Game.Features.AudioSystem._Src;

/// <summary>A sound container: entries in authored order (the first of two same-named entries wins).</summary>
public sealed class AudioScriptableObject
{
    private readonly AudioData[] m_AudioClips;

    public AudioScriptableObject() : this(Array.Empty<AudioData>()) { }

    public AudioScriptableObject(AudioData[] audioClips) => m_AudioClips = audioClips;

    public AudioData[] AudioClips => m_AudioClips;
}
