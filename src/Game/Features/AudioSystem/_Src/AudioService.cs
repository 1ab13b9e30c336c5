// (Contract skeleton: the game-flow work completes it.)

namespace Game.Features.AudioSystem._Src
{
    public sealed class AudioService : MonoBehaviour
    {
        public static AudioService instance = null!;

        public bool IsEnabled { get; private set; } = true;

        public void Set(bool isOn) => IsEnabled = isOn;
        public void PlayAudioByName(string name) { }
        public void PlayAudioById(int id) { }
        public void StopAllPlayingSfx() { }
    }
}
