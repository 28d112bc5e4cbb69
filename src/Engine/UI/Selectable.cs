namespace Engine.UI;

/// <summary>
/// Base of the controls the pointer presses (buttons, toggles). The <see cref="EventSystem"/> reports presses;
/// the control tints <see cref="TargetGraphic"/> by its state: normal, pressed (held down with the pointer still
/// over it) or disabled (not <see cref="Interactable"/>, or inside a non-interactable <see cref="CanvasGroup"/>).
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable = true;
    /// <summary>The graphic that shows the state; the object's own graphic when left unset.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Sprite swap (when the target graphic is an image): its picture while not pressed; unset keeps the image's own.</summary>
    public Sprite? NormalSprite;
    /// <summary>Sprite swap: the image's picture while pressed.</summary>
    public Sprite? PressedSprite;

    /// <summary>Held down by the pointer, which is still over the control.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Can be pressed now: interactable, active, and not inside a group that turns interaction off.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected override void LateUpdate() => ApplyLook();

    protected override void OnDisable()
    {
        IsPressed = false;
        if (!TargetGraphic.IsLive()) return;
        TargetGraphic.tint = Color.White;
        if (TargetGraphic is Image image) image.overrideSprite = null;
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        IsPressed = false;
    }

    /// <summary>Tints the target graphic for the current state.</summary>
    internal virtual void ApplyLook()
    {
        if (!TargetGraphic.IsLive()) return;
        TargetGraphic.tint = !IsInteractable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (TargetGraphic is Image image && (NormalSprite is not null || PressedSprite is not null))
            image.overrideSprite = IsPressed && PressedSprite is not null ? PressedSprite : NormalSprite;
    }

    /// <summary>The pointer went down and came up over this control.</summary>
    internal abstract void Click();
}
