/*
 * Builds the bar shown during a run and hands its changing parts to a HUDController placed on the
 * canvas object itself. Captions and positions are fixed here; the controller gets the labels,
 * animator and objects to update.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

internal static partial class RunUi
{
    /// <summary>The top bar: collected ink on the left, the combo and its bonus badge on the right.</summary>
    public static HUDController Hud(Canvas canvas, RunContext run)
    {
        var top = Layout.TopBar(canvas, 200f, "TopBar");

        var icon = UiKit.Icon(top, HudArt.InkCoin, new Vector2(104f, 104f), new Vector2(92f, -100f), "InkIcon", Layout.TopLeft);
        // This animator is not stored separately: it is reachable through the icon object given to
        // the controller, whereas the badge's animator is passed directly.
        icon.GameObject.AddComponent<Animator>().Controller = HudArt.PopController;
        var ink = UiKit.Label(top, "0", TextStyle.Figure(80f, UiPalette.Gold), TextAnchor.MiddleLeft, new Vector2(420f, 120f), new Vector2(366f, -100f), "InkEarned", Layout.TopLeft);

        var badge = UiKit.Badge(top, 150f, new Vector2(-100f, -104f), "BonusBadge", Layout.TopRight);
        var badgeAnim = badge.GameObject.AddComponent<Animator>();
        badgeAnim.Controller = HudArt.PopController;
        var bonus = UiKit.Label(badge, "", TextStyle.Figure(70f, Palette.Text), name: "BonusRatio");

        // Taken as centres, the label ends at -345 + 150 = -195 and the badge begins at -100 - 75
        // = -175, leaving 20 units between them.
        var combo = UiKit.Label(top, "0", TextStyle.Figure(88f, Palette.Text), TextAnchor.MiddleRight, new Vector2(300f, 110f), new Vector2(-345f, -84f), "Combo", Layout.TopRight);
        UiKit.Label(top, GameTexts.ComboCaption, new TextStyle(36f, Palette.TextDim), TextAnchor.MiddleRight, new Vector2(300f, 50f), new Vector2(-345f, -152f), "ComboCaption", Layout.TopRight);

        // Parented to the canvas rather than the bar, and kept inactive as a template.
        var dollar = UiKit.Icon(canvas, HudArt.InkCoin, new Vector2(72f, 72f), name: "FlyingDollar");
        dollar.GameObject.AddComponent<FlyingDollar>();
        dollar.GameObject.SetActive(false);

        var hud = canvas.GameObject.AddComponent<HUDController>();
        hud.run = run;
        hud.InkEarned = ink;
        hud.InkICON = icon.GameObject;
        hud.Combo = combo;
        hud.BonusRatio = bonus;
        hud.BonusRatioAnim = badgeAnim;
        hud.ZeravoDollarTempalte = dollar.GameObject;
        return hud;
    }
}
