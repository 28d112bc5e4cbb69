/*
 * Builds the overlays that interrupt a climb: the pause menu with its leave confirmation, the
 * resume countdown and the red wall's call-out. Menu comes first, because ResumeCountdown needs
 * the MenuBtn it returns as parent and so joins the layer that runs while paused. The call-out
 * hangs directly on the canvas instead. Both animators are returned to the caller, who starts them
 * by trigger. Controllers and switch sprites are created on first use and shared through static
 * fields.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

internal static partial class RunUi
{
    /// <summary>
    /// Caches filled by LazyInitializer, which stores one instance even if two threads race, though
    /// a factory may then run twice. The factories are static lambdas, so nothing from a particular
    /// run or menu can end up in the shared objects.
    /// </summary>
    static AnimatorController? countdownController, callOutController;
    static Sprite? toggleOn, toggleOff;

    /// <summary>
    /// The in-run menu on a layer of its own that runs while the game is paused: the pause button under the
    /// ink figure, the menu card, the confirmation of leaving, and the resume countdown.
    /// </summary>
    public static MenuBtn Menu(Canvas canvas, RunContext run)
    {
        var root = UiBuilder.Panel(canvas, null, "InRunMenu");
        root.GameObject.ProcessMode = ProcessMode.RunsWhenPaused;
        var image = root.GetComponent<Image>();
        // The root panel covers the whole canvas. If it took raycasts, it would catch taps meant
        // for whatever lies beneath it, even with no menu open.
        if (image is not null) image.RaycastTarget = false;
        // Added before any button, since the buttons take its methods as handlers.
        var menu = root.GameObject.AddComponent<MenuBtn>();
        menu.run = run;

        var pause = UiKit.Button(root, "", menu.OnMenuClick, new ButtonStyle(UiPalette.Card, Palette.Text, 40f), new Vector2(120f, 120f), Vector2.Zero, "MenuBtn");
        // The top bar is 200 units high, so an offset of -206 puts the button just below it.
        Layout.Place(pause.GetComponent<RectTransform>()!, Layout.TopLeft, new Vector2(36f, -206f));
        // The button has no caption; two bars 16 wide at x -15 and 15 form the pause sign, with a
        // gap of 14 between them.
        UiKit.Shape(pause, Palette.Text, new Vector2(16f, 52f), new Vector2(-15f, 0f), 6f, "BarLeft");
        UiKit.Shape(pause, Palette.Text, new Vector2(16f, 52f), new Vector2(15f, 0f), 6f, "BarRight");
        menu.MenuButton = pause.GameObject;

        var shade = UiBuilder.Panel(root, UiPalette.Shade, "PauseMenu");
        var card = UiKit.Card(shade, new Vector2(880f, 980f), Vector2.Zero, 56f, "Card");
        UiKit.Label(card, GameTexts.Paused, TextStyle.Title(110f, new Vector2(6f, -6f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(800f, 160f), new Vector2(0f, 350f), "Title");
        UiKit.Button(card, GameTexts.Resume, menu.OnResumeClick, ButtonStyle.Primary, new Vector2(640f, 160f), new Vector2(0f, 160f), "Resume");
        menu.MusicBtn = Toggle(card, GameTexts.Music, menu.OnMusicBtnClick, new Vector2(-165f, -50f), "MusicBtn");
        menu.SFXBtn = Toggle(card, GameTexts.Sound, menu.OnSFXBtnClick, new Vector2(165f, -50f), "SFXBtn");
        UiKit.Button(card, GameTexts.ToHub, menu.OnQuitClick, ButtonStyle.Secondary, new Vector2(640f, 130f), new Vector2(0f, -290f), "Quit");
        menu.PauseMenu = shade.GameObject;

        // A sibling of the pause menu, not a child, so either can be shown without the other;
        // created later, it is drawn on top.
        var confirmShade = UiBuilder.Panel(root, UiPalette.Shade, "ReturnToHubPopup");
        var confirm = UiKit.Card(confirmShade, new Vector2(860f, 700f), Vector2.Zero, 56f, "Card");
        UiKit.Label(confirm, GameTexts.LeaveRunTitle, TextStyle.Title(76f, new Vector2(5f, -5f)) with { Bold = true }, TextAnchor.MiddleCenter, new Vector2(800f, 130f), new Vector2(0f, 220f), "Title");
        UiKit.Label(confirm, GameTexts.LeaveRunBody, new TextStyle(46f, Palette.TextDim), TextAnchor.MiddleCenter, new Vector2(760f, 140f), new Vector2(0f, 60f), "Body");
        UiKit.Button(confirm, GameTexts.Leave, menu.OnBackToHub, ButtonStyle.Secondary, new Vector2(340f, 140f), new Vector2(-190f, -200f), "Leave");
        UiKit.Button(confirm, GameTexts.Stay, menu.OnQuitCancel, ButtonStyle.Confirm, new Vector2(340f, 140f), new Vector2(190f, -200f), "Stay");
        menu.ReturnToHubPopup = confirmShade.GameObject;
        return menu;
    }

    /// <summary>A music or sound switch: a solid pill when on, an outline when off, with its caption.</summary>
    static PauseMenuBtn Toggle(UiParent parent, string caption, Action onClick, Vector2 position, string name)
    {
        var button = UiKit.Button(parent, "", onClick, new ButtonStyle(UiPalette.Gold, Palette.Background, 48f), new Vector2(300f, 150f), position, name);
        var bg = button.GetComponent<Image>()!;
        bg.CornerRadius = 0f; // the sprites carry the shape
        var label = UiKit.Label(button, caption, new TextStyle(42f, Palette.Background, Bold: true), name: "Label");
        var toggle = button.GameObject.AddComponent<PauseMenuBtn>();
        toggle.BG = bg;
        // A radius of 75 is half the height of 150, which makes the ends full half circles.
        toggle.EnableBGSprite = LazyInitializer.EnsureInitialized(ref toggleOn, static () => InkPainter.Named(Sprite.RoundedRect(300, 150, 75f), "ToggleOn"));
        toggle.DisableBGSprite = LazyInitializer.EnsureInitialized(ref toggleOff, static () =>
        {
            var rim = InkPainter.RoundedBox(Vector2.Zero, new Vector2(146f, 71f), 71f);
            // rim is the signed distance to the pill's edge, negative inside. Shifting by 5,
            // taking the absolute value and subtracting 5 keeps only a band 10 units wide: rim -5
            // gives -5 (inside the line), rim 0 and -10 give 0 (its edges), rim -20 gives 10 (the
            // hollow middle).
            return Sprite.FromDistance("ToggleOff", 300, 150, 1.5f, p => MathF.Abs(rim(p) + 5f) - 5f);
        });
        toggle.Caption = label;
        // The caption colour is the reverse of the background: dark on the solid gold pill, gold
        // when only the outline is left.
        toggle.OnColor = Palette.Background;
        toggle.OffColor = UiPalette.Gold;
        toggle.OnText = caption + "  ON";
        toggle.OffText = caption + "  OFF";
        // Called last, once both sprites, colours and texts are in place; a new switch starts out
        // showing "on".
        toggle.ShowState(true);
        return toggle;
    }

    /// <summary>The resume countdown in the middle of the screen, played by the trigger "countdown" on real time.</summary>
    public static Animator ResumeCountdown(MenuBtn menu)
    {
        var holder = UiBuilder.Rect(menu, new Vector2(400f, 400f), new Vector2(0f, 100f), name: "ResumeCountdown");
        var figure = UiKit.Label(holder, "", TextStyle.Figure(300f, Palette.Text).Offset(new Vector2(10f, -10f)), name: "Figure");
        figure.OutlineColor = Palette.Background;
        var anim = holder.GameObject.AddComponent<Animator>();
        // Scaled time may stand still during a pause, which would freeze the countdown on its
        // first figure.
        anim.UpdateMode = UpdateMode.UnscaledTime;
        // The trigger enters the countdown from any state, and the exit transition returns to
        // Idle, which has no clip. Within RunUi the plain name ResumeCountdown in an expression
        // means this method, so global:: is needed to reach the class and its State constant.
        anim.Controller = LazyInitializer.EnsureInitialized(ref countdownController, static () => new AnimatorController()
            .AddState("Idle", null)
            .AddState(global::ResumeCountdown.State, CountdownClip())
            .AddAnyStateTransition(global::ResumeCountdown.State, "countdown")
            .AddExitTransition(global::ResumeCountdown.State, "Idle"));
        var countdown = holder.GameObject.AddComponent<global::ResumeCountdown>();
        countdown.Anim = anim;
        countdown.Figure = figure;
        return anim;
    }

    /// <summary>Three beats in 2.9 s: each figure lands big and settles.</summary>
    static AnimationClip CountdownClip()
    {
        // ResumeCountdown splits the state's normalized time into From = 3 equal parts, so the
        // figure changes every 0.967 s, on the same beat as these keys. Changing the number of
        // beats means changing both.
        const float beat = 2.9f / 3f;
        var scale = new List<(float, float)>();
        for (var i = 0; i < 3; i++)
        {
            var t = i * beat;
            // The small offsets keep neighbouring beats' keys apart and in order: the first beat
            // ends at 0.965 s with scale 0.85 and the second starts at 0.968 s with 1.8, so the
            // jump looks instant. The last key, at 2.898 s, still falls inside the clip.
            scale.Add((t + 0.001f, 1.8f));
            scale.Add((t + 0.18f, 1f));
            scale.Add((t + beat - 0.002f, 0.85f));
        }
        return AnimationClip.Create(global::ResumeCountdown.State, 2.9f).Smooth().Scale(scale.ToArray()).Build();
    }

    /// <summary>The red wall's call-out: a red band across the screen that sweeps in, holds, and fades, on the trigger "show".</summary>
    public static Animator WhiteOutCallOut(Canvas canvas)
    {
        var root = UiBuilder.Rect(canvas, new Vector2(1080f, 230f), new Vector2(0f, 250f), name: "WhiteOutCallOut");
        // Transparent rather than inactive, so the animator can receive its trigger; the clip also
        // ends at alpha 0, which leaves the band invisible again.
        root.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // At 1200 units the band overhangs the 1080-wide screen by 60 on each side, hiding its
        // ends while it holds.
        UiKit.Shape(root, Palette.Danger.WithAlpha(0.92f), new Vector2(1200f, 190f), name: "Band");
        UiKit.Shape(root, Palette.Text.WithAlpha(0.85f), new Vector2(1200f, 8f), new Vector2(0f, 92f), name: "EdgeTop");
        UiKit.Shape(root, Palette.Text.WithAlpha(0.85f), new Vector2(1200f, 8f), new Vector2(0f, -92f), name: "EdgeBottom");
        UiKit.Label(root, GameTexts.RedWallCallOut, TextStyle.Figure(84f, Palette.Text).Offset(new Vector2(5f, -5f)), TextAnchor.MiddleCenter, new Vector2(1040f, 180f), name: "Text");
        var anim = root.GameObject.AddComponent<Animator>();
        // The band is opaque at 0.15 s, before its slide from -900 ends at 0.25 s. Its height
        // overshoots to 1.1 and settles to 1 at 0.4 s. From 1.8 to 2.2 s it fades while drifting
        // 300 units to the right.
        anim.Controller = LazyInitializer.EnsureInitialized(ref callOutController, static () => new AnimatorController()
            .AddState("Idle", null)
            .AddState("Show", AnimationClip.Create("Show", 2.2f).Smooth()
                .Alpha((0f, 0f), (0.15f, 1f), (1.8f, 1f), (2.2f, 0f))
                .OffsetX((0f, -900f), (0.25f, 0f), (1.8f, 0f), (2.2f, 300f))
                .Scale((0f, 1f, 0.4f), (0.25f, 1f, 1.1f), (0.4f, 1f, 1f), (2.2f, 1f, 1f)).Build())
            .AddAnyStateTransition("Show", "show")
            .AddExitTransition("Show", "Idle"));
        return anim;
    }
}
