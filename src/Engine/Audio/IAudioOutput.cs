namespace Engine;

/// <summary>Where sound goes. The null output plays nothing.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice on a bus; returns a handle for Stop.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus);
    void Stop(int handle);

    /// <summary>Scales a whole bus (music is ducked under the result screens). Outputs without buses ignore it.</summary>
    void SetBusGain(AudioBus bus, float gain) { }
}
