using Engine;

/// <summary>The milestone banner.</summary>
public sealed class MeterReached : Behaviour
{
    public Engine.UI.Text? MeterTxt;
}
