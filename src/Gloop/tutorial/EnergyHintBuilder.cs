using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// The energy meter's tutorial hint: a caption beside the bar and arrows pointing at it, hidden until the
/// tutorial section shows them (<see cref="EnergyMeter.TurnEnergyTutorialOn"/>).
/// </summary>
internal static class EnergyHintBuilder
{
    public static void Attach(EnergyMeter meter)
    {
        var canvas = meter.GameObject.GetComponent<RectTransform>()!;
        var text = UiKit.Label(canvas, GameTexts.EnergyHint, TextStyle.Figure(40f, Palette.Energy), TextAnchor.MiddleLeft,
            new Vector2(420f, 120f), new Vector2(268f, 10f), "EnergyTutorialText");
        text.LineSpacing = 0.95f;
        var arrows = UiBuilder.Rect(canvas, new Vector2(60f, 150f), new Vector2(46f, 0f), name: "EnergyTutorialArrows");
        for (var i = 0; i < 3; i++)
        {
            var arrow = UiKit.Icon(arrows, Art.AimArrow, new Vector2(26f, 36f), new Vector2(0f, -50f + 50f * i), $"Arrow{i}");
            arrow.Color = Palette.Energy;
            arrow.GameObject.Transform.LocalRotation = 90f; // pointing left, at the bar
        }
        UiKit.Clip(arrows.GameObject, AnimationClip.Create("Nudge", 0.9f).Looping().Smooth()
            .OffsetX((0f, 0f), (0.45f, 8f), (0.9f, 0f)).Build(), playAutomatically: true);
        meter.Tutorial01Text = text.GameObject;
        meter.EnergyTutorial01Arrows = arrows.GameObject;
        text.GameObject.SetActive(false);
        arrows.GameObject.SetActive(false);
    }
}
