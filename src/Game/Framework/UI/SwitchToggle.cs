namespace Game.Src.Framework.UI;

/// <summary>An on/off switch: a handle sliding across a background, on top of the host's toggle.</summary>
public sealed class SwitchToggle : Behaviour
{
    private const float SlideDuration = 0.25f;
    // Mirrored through the anchor and pushed a little further out, so the handle sits snugly at the far end.
    private const float OnPositionFactor = -1.2f;

    public event Action<bool>? StateChanged;

    public Toggle? _toggle;
    public RectTransform? _handleRectTransform;
    public Image? _backgroundImage;
    public Sprite? _activeImage;
    public Sprite? _disabledImage;

    private Vector2 _handlePosition;
    private bool _initializedOnce;
    private bool _listening;

    private Vector2 OnPosition => _handlePosition * OnPositionFactor;

    public void Initialize(bool isOn)
    {
        if (!_initializedOnce)
        {
            // The handle is authored at its off position.
            if (_handleRectTransform != null) _handlePosition = _handleRectTransform.anchoredPosition;
            _initializedOnce = true;
        }
        SetViewImmediate(isOn);
        // Listen only after the starting state is in place, so setting it raises nothing.
        if (_toggle != null && !_listening)
        {
            _toggle.onValueChanged += OnToggleValueChanged;
            _listening = true;
        }
    }

    public void Dispose()
    {
        KillTweens();
        if (_toggle != null && _listening) _toggle.onValueChanged -= OnToggleValueChanged;
        _listening = false;
    }

    private void SetViewImmediate(bool isOn)
    {
        _toggle?.SetIsOnWithoutNotify(isOn);
        if (_handleRectTransform != null) _handleRectTransform.anchoredPosition = isOn ? OnPosition : _handlePosition;
        if (_backgroundImage != null) _backgroundImage.sprite = isOn ? _activeImage : _disabledImage;
    }

    private void OnToggleValueChanged(bool isOn)
    {
        KillTweens();
        // Unscaled: the settings panel is open while game time stands still.
        _handleRectTransform?.TweenAnchorPos(isOn ? OnPosition : _handlePosition, SlideDuration)
            .SetEase(Ease.OutQuint).SetUpdate(true);
        if (_backgroundImage != null) _backgroundImage.sprite = isOn ? _activeImage : _disabledImage;
        // Before StateChanged: a vibration flip is felt according to the setting it is leaving.
        VibrationManager.instance.VibrateSelection();
        StateChanged?.Invoke(isOn);
    }

    private void KillTweens()
    {
        if (_handleRectTransform != null) Tweens.Kill(_handleRectTransform);
        if (_backgroundImage != null) Tweens.Kill(_backgroundImage);
    }
}
