/// <summary>Press-and-release scale animation for a control, on real time so it plays while the game is paused.</summary>
public sealed class ButtonTweener : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Transform? tweenTarget;
    public Ease downEase = Ease.OutQuart;
    public Ease upEase = Ease.OutBack;
    public Vector3 baseScale = Vector3.One;
    public Vector3 targetScale = new(0.9f, 0.9f, 0.9f);
    public float downDuration = 0.15f;
    public float upDuration = 0.25f;
    public Button? button;

    /// <summary>What the editor fills in when the component is edited: the button beside it and its own transform.</summary>
    public void Reset()
    {
        button = GetComponent<Button>();
        tweenTarget = transform;
    }

    // Only the button's own flag gates the animation; surrounding canvas groups are deliberately not consulted.
    private bool CanAnimate => button == null || button.interactable;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanAnimate || tweenTarget == null) return;
        tweenTarget.localScale = baseScale;
        tweenTarget.TweenScale(targetScale, downDuration).SetEase(downEase).SetUpdate(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!CanAnimate || tweenTarget == null) return;
        tweenTarget.TweenScale(baseScale, upDuration).SetEase(upEase).SetUpdate(true);
    }
}
