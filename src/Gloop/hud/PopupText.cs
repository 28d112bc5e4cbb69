using Engine;

/// <summary>A toast message in the interface.</summary>
public sealed class PopupText : Behaviour
{
    public Engine.UI.Text? Text;

    public void Show(string message)
    {
        if (Text is not null) Text.Content = message;
    }
}
