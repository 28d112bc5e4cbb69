namespace Engine.UI;

/// <summary>An on/off control: a click flips <see cref="IsOn"/>; <see cref="Checkmark"/> is shown while on.</summary>
public class Toggle : Selectable
{
    bool isOn;

    /// <summary>Shown while the toggle is on.</summary>
    public Graphic? Checkmark;
    public ValueChangedEvent<bool> OnValueChanged = new();

    /// <summary>Setting a different value updates the checkmark and tells the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowCheckmark();
    }

    protected override void Awake()
    {
        base.Awake();
        ShowCheckmark();
    }

    void ShowCheckmark()
    {
        if (Checkmark.IsLive()) Checkmark.Enabled = isOn;
    }

    internal override void Click()
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
