using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The player's best distance drawn across the level at its height, with a caption. Placed once per run,
/// from the record as it stood when the run began.
/// </summary>
public sealed class AchievementLine : Behaviour
{
    public SpriteRenderer? Line;
    public RectTransform? TextPosition;
    public RectTransform? UltraWideSettings;
    public RectTransform? TabletSettings;
    public Text? Caption;

    /// <summary>The run whose player's record this line shows; set by the scene.</summary>
    public RunContext? run;

    protected override void Start()
    {
        var screen = run?.Director?._ScreenType ?? ScreenType.Regaulr;
        if (TextPosition is not null)
        {
            if (screen == ScreenType.Ultrawide && UltraWideSettings is not null) TextPosition.CopyLayoutFrom(UltraWideSettings);
            else if (screen == ScreenType.Tablet && TabletSettings is not null) TextPosition.CopyLayoutFrom(TabletSettings);
        }
        ShowLine(run?.Data?.SavedLongestDistanceScore ?? 0f);
    }

    /// <summary>The line is a height, not a place: it keeps under the camera so it and its caption stay in view.</summary>
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(camera.Transform.Position.X, p.Y, p.Z);
    }

    public void ShowLine(float distance)
    {
        var visible = distance > 0f;
        if (visible)
        {
            var origin = run?.Director?.distanceTracker?.Transform.Position ?? Vector3.Zero;
            Transform.Position = origin + new Vector3(0f, distance, 0f);
            if (Caption is not null) Caption.Content = GameTexts.BestLinePrefix + Figures.N0(distance) + GameTexts.MetresSuffix;
        }
        if (Line is not null) Line.GameObject.SetActive(visible);
        if (TextPosition is not null) TextPosition.GameObject.SetActive(visible);
    }
}
