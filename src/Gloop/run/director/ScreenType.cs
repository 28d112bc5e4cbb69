/// <summary>Screen class of the device, picked from the aspect ratio at the start of a run.</summary>
public enum ScreenType
{
    Regaulr = 0,
    Ultrawide = 1,
    Tablet = 2,
}
