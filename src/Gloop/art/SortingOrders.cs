/// <summary>Drawing order of the game scene's layers, back to front.</summary>
internal static class SortingOrders
{
    public const int Backdrop = -100;
    public const int Parallax = -80;
    public const int Decoration = -60;
    public const int Field = -20;
    public const int Trajectory = -10;
    public const int Wall = -5;
    public const int JumpPoint = 0;
    public const int Obstacle = 5;
    public const int FingerCircle = 8;
    public const int Player = 10;
    /// <summary>
    /// One above Player so the face draws over the body, and one below AimArrow: 10, 11 and 12 are
    /// consecutive whole numbers, so a new layer between them means moving one of the three.
    /// </summary>
    public const int PlayerFace = 11;
    public const int AimArrow = 12;
    public const int RedWall = 15;
    public const int Effects = 20;
    public const int Warning = 25;
    public const int Meter = 30;
    public const int PopText = 40;
}
