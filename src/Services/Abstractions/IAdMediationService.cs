using System;
using Engine;

namespace Services;

public interface IAdMediationService
{
    /// <summary>A banner's height as a share of the screen height; a banner spans the bottom edge, so the board keeps clear of it.</summary>
    const float BannerHeightFraction = 0.07f;

    /// <summary>Raised on the main thread once initialisation has finished.</summary>
    event Action? Initialized;
    event Action<string, AdInfo>? BannerRevenuePaid;
    event Action<string, AdInfo>? InterstitialRevenuePaid;

    bool IsInitialized { get; }
    void Initialize();
    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color32 color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);
    void DestroyBanner(string adUnitId);
    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId);

    /// <summary>Shows the consent flow for an existing user; the callback gets an error text or null.</summary>
    void ShowConsentFlow(Action<string?> onCompleted);
}
