namespace Engine.UI;

/// <summary>A control that calls its listeners when pressed and released over it.</summary>
public class Button : Selectable
{
    public ClickEvent OnClick = new();

    internal override void Click()
    {
        if (IsInteractable) OnClick.Invoke();
    }
}
