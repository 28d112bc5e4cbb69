namespace Engine;

/// <summary>The kind of player the game runs in. Desktop builds report the desktop they run on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
