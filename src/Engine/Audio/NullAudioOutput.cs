/*
 * Satisfies the output interface silently; Play hands out rising handles from 0.
 */
namespace Engine;

public sealed class NullAudioOutput : IAudioOutput
{
    private int _next;

    public int Play(AudioClip clip, float volume, float pitch, bool loop, AudioBus bus) => _next++;
    public void Stop(int handle) { }
}
