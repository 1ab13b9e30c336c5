// (Contract skeleton: the services work replaces this file with the real ads manager.)

namespace Game.KorvaneSDK
{
    public sealed class ApplovinManager
    {
        public static ApplovinManager? instance;

        public void ShowInterstitial() { }
    }
}
