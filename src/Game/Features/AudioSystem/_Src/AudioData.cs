namespace Game.Features.AudioSystem._Src;

/// <summary>One entry of a sound container: its keys, volume, pitch range and clip variants.</summary>
public readonly struct AudioData
{
    private readonly string m_Name;
    private readonly int m_Id;
    private readonly float m_Volume;
    private readonly Vector2 m_Pitch;
    private readonly AudioClip[] m_AudioClip;

    public AudioData(string name, int id, float volume, Vector2 pitch, AudioClip[] audioClip)
    {
        m_Name = name;
        m_Id = id;
        m_Volume = volume;
        m_Pitch = pitch;
        m_AudioClip = audioClip;
    }

    public string Name => m_Name;
    public int Id => m_Id;
    public float Volume => m_Volume;
    /// <summary>X is the lowest pitch, Y the highest.</summary>
    public Vector2 Pitch => m_Pitch;
    public AudioClip[] AudioClip => m_AudioClip;
}
