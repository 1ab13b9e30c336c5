using Game.Accessibility;
using Game.Features.AudioSystem._Src;
using Game.Src.Framework.UI;

/// <summary>The options panel: sound, music, vibration and symbol switches, restart, privacy policy and the consent entry.</summary>
public sealed class SettingsPanel : Behaviour
{
    public string _privacyPolicyLink = "";
    public SwitchToggle? _audioSettingsButton;
    public SwitchToggle? _musicSettingsButton;
    public SwitchToggle? _vibrationSettingsButton;
    public SwitchToggle? _symbolsSettingsButton;
    /// <summary>Says where the privacy policy is, so the player can read the address when no browser opens.</summary>
    public Text? _privacyNotice;

    public const string OpeningNotice = "Opening in your browser:";
    public const string NotOpenedNotice = "No browser could be opened. Privacy policy:";
    public const string NoAddressNotice = "No privacy policy address is set for this game.";

    // The symbols must be right from the first frame, before anyone opens the panel.
    protected override void Awake() => ColorSymbolsSetting.Load();

    protected override void Start()
    {
        if (_symbolsSettingsButton != null) _symbolsSettingsButton.StateChanged += OnSymbolsStateChanged;
        if (_audioSettingsButton != null) _audioSettingsButton.StateChanged += OnAudioStateChanged;
        if (_musicSettingsButton != null) _musicSettingsButton.StateChanged += OnMusicStateChanged;
        if (_vibrationSettingsButton != null) _vibrationSettingsButton.StateChanged += OnVibrationStateChanged;
        InitializeSettings();
    }

    protected override void OnDestroy()
    {
        _audioSettingsButton?.Dispose();
        _musicSettingsButton?.Dispose();
        _vibrationSettingsButton?.Dispose();
        _symbolsSettingsButton?.Dispose();
        if (_symbolsSettingsButton != null) _symbolsSettingsButton.StateChanged -= OnSymbolsStateChanged;
        if (_audioSettingsButton != null) _audioSettingsButton.StateChanged -= OnAudioStateChanged;
        if (_musicSettingsButton != null) _musicSettingsButton.StateChanged -= OnMusicStateChanged;
        if (_vibrationSettingsButton != null) _vibrationSettingsButton.StateChanged -= OnVibrationStateChanged;
    }

    public void InitializeSettings()
    {
        _audioSettingsButton?.Initialize(AudioService.instance.IsEnabled);
        _musicSettingsButton?.Initialize(AudioService.instance.IsMusicEnabled);
        _vibrationSettingsButton?.Initialize(VibrationManager.instance.IsEnabled);
        _symbolsSettingsButton?.Initialize(ColorSymbolsSetting.Load());
    }

    private void OnSymbolsStateChanged(bool isOn)
    {
        ColorSymbolsSetting.Set(isOn);
        AudioService.instance.PlayAudioByName("Tap");
    }

    private void OnAudioStateChanged(bool isOn)
    {
        // Setting first: the tap confirms switching sound on and stays silent when switching it off.
        AudioService.instance.Set(isOn);
        AudioService.instance.PlayAudioByName("Tap");
    }

    // The tap is an effect: the sound switch decides whether it is heard, not the music switch.
    private void OnMusicStateChanged(bool isOn)
    {
        AudioService.instance.SetMusic(isOn);
        AudioService.instance.PlayAudioByName("Tap");
    }

    private void OnVibrationStateChanged(bool isOn)
    {
        AudioService.instance.PlayAudioByName("Tap");
        VibrationManager.instance.SetVibration(isOn);
        // After the change: felt only when vibration has just been switched on.
        VibrationManager.instance.VibrateSelection();
    }

    /// <summary>Reloads the current level. Closing the panel and restoring time belong to the panel's Close.</summary>
    public void RestartLevel()
    {
        AudioService.instance.PlayAudioByName("Tap");
        VibrationManager.instance.VibrateSelection();
        LevelManager.instance.LoadLevel();
    }

    public void OpenPrivacyPolicy()
    {
        AudioService.instance.PlayAudioByName("Tap");
        VibrationManager.instance.VibrateSelection();
        // The host opens http and https addresses only and logs anything else. Where nothing opens it (no browser,
        // no desktop), the address stays readable on the panel.
        var link = _privacyPolicyLink;
        if (Application.OpenURL(link, () => ShowPrivacyNotice(link, opened: false))) ShowPrivacyNotice(link, opened: true);
    }

    private void ShowPrivacyNotice(string link, bool opened)
    {
        if (_privacyNotice == null || !_privacyNotice.IsAlive) return;
        _privacyNotice.text = string.IsNullOrWhiteSpace(link) ? NoAddressNotice : (opened ? OpeningNotice : NotOpenedNotice) + "\n" + link;
    }

    public void LoadAndShowCmpFlow()
    {
        Log.Info("GDPR: show");
        // The flow reports an error or nothing; there is nothing for the panel to do with either.
        Services.GameServices.Current.Ads.ShowConsentFlow(_ => { });
    }
}
