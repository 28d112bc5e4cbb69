namespace Engine;

/// <summary>
/// Whether anything of the game is ever drawn in this process. A process that never draws (the headless game)
/// says so once, before the game starts: work whose only result is a picture is then left out or left until
/// something reads it. Art is painted on the first use of its pixels, and particles are counted, aged and
/// emitted (the same random draws, the same lives) but not moved.
/// </summary>
public static class Presentation
{
    public static bool NothingDrawn { get; set; }
}
