/*
 * Builds a standalone screen in code: camera, event system and canvas first, then a card with the
 * toggles and the grant field, and last the debug panel. Toggle wires each label and button to a
 * DebugToggle component, whose Start later fills in ON or OFF from the stored key. Build only
 * assembles the objects; the behaviour lies in the components it attaches.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The developer toggles as a scene of their own, reached with <c>--scene DebugUI</c>: the toggles with the
/// labels their stored keys give them, the grant field, and the debug panel itself, which removes itself at once.
/// </summary>
internal static class DebugScene
{
    public const string Name = "DebugUI";

    public static void Build()
    {
        var cameraGo = SceneKit.Object("Main Camera", new Vector3(0, 0, -10));
        cameraGo.Tag = "MainCamera";
        cameraGo.AddComponent<Camera>().BackgroundColor = Palette.Background;
        UiBuilder.EventSystem();
        var canvas = UiBuilder.Canvas("DebugCanvas");
        UiKit.Label(canvas, "Developer toggles", TextStyle.Title(72f, new Vector2(4f, -4f)) with { Bold = true }, TextAnchor.MiddleCenter,
            new Vector2(1000f, 110f), new Vector2(0f, 800f), "Title");
        UiKit.Label(canvas, "Shown only: each label reads its stored key, and no toggle changes anything.", new TextStyle(38f, Palette.TextDim),
            TextAnchor.MiddleCenter, new Vector2(960f, 110f), new Vector2(0f, 690f), "Note");

        var card = UiKit.Card(canvas, new Vector2(920f, 1100f), new Vector2(0f, 40f), 48f, "Toggles");
        // The type argument decides which stored key is read; the key in the caption is plain text
        // and must be kept in step by hand. Rows are 160 units apart: 420, 260, 100, then -60 for
        // the button below.
        Toggle<ToogleInvincible>(card, "Invincible (debug02)", 420f);
        Toggle<ToogleWhiteOut>(card, "White-out (debug03)", 260f);
        Toggle<ToogleRevive>(card, "Revive (debug04)", 100f);
        // Made without the helper, because TooglePrickleStars is not a DebugToggle and has neither
        // a key nor a label to fill.
        var prickle = UiKit.Button(card, "Prickle stars", null, ButtonStyle.Secondary, new Vector2(760f, 120f), new Vector2(0f, -60f), "TooglePrickleStars");
        prickle.GameObject.AddComponent<TooglePrickleStars>();

        UiKit.Label(card, "Grant Riroze Dollars", TextStyle.Caption(40f), TextAnchor.MiddleLeft, new Vector2(760f, 60f), new Vector2(0f, -210f), "GrantCaption");
        var box = UiKit.Shape(card, Palette.Background, new Vector2(460f, 110f), new Vector2(-150f, -310f), 20f, "Input");
        // Added before the GRANT button, which needs the component's OnClick as its handler.
        var grant = card.GameObject.AddComponent<GrantDollars>();
        grant.input = UiKit.Label(box, "", new TextStyle(44f, Palette.Text), TextAnchor.MiddleLeft, new Vector2(420f, 100f), name: "Text");
        UiKit.Button(card, "GRANT", grant.OnClick, ButtonStyle.Confirm, new Vector2(280f, 110f), new Vector2(240f, -310f), "Grant");

        var panel = UiBuilder.Panel(canvas, UiPalette.Shade, "DebugUI");
        // UIRoot is the object the component itself sits on, so when Start destroys that object
        // the caption below goes with it.
        panel.GameObject.AddComponent<DebugUI>().UIRoot = panel.GameObject;
        UiKit.Label(panel, "DEBUG", TextStyle.Title(90f, new Vector2(4f, -4f)), name: "Caption");
    }

    /// <summary>
    /// Adds one row: the caption and a button named after the toggle's type.
    /// </summary>
    static void Toggle<T>(Image card, string caption, float y) where T : DebugToggle, new()
    {
        UiKit.Label(card, caption, new TextStyle(44f, Palette.Text, Bold: true), TextAnchor.MiddleLeft, new Vector2(500f, 110f), new Vector2(-130f, y), caption);
        var button = UiKit.Button(card, "", null, ButtonStyle.Secondary, new Vector2(220f, 110f), new Vector2(270f, y), typeof(T).Name);
        var toggle = button.GameObject.AddComponent<T>();
        // Has to be set before the toggle's Start runs, because Start skips a null BtnText and the
        // button would stay blank.
        toggle.BtnText = UiKit.Label(button, "", TextStyle.Figure(48f, Palette.Text), name: "BtnText");
        button.OnClick.AddListener(toggle.OnClick);
    }
}
