/*
 * Assembles the whole panel in one call to Build and returns the controller that runs it. A
 * downward y cursor places the captions and grids and finally sets the scroll height. The
 * controller sits on an inactive object until its bar, layouts, templates and pop-up are assigned,
 * because activating it generates the buttons. The balance label works apart from the controller:
 * it polls the same preference that UnlockPopup pays from, so a purchase shows without any call
 * between them.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the boosts and challenges panel under a panel of the hub: the boost-coin balance, the selected
/// power bar, the generated boost and challenge grids in one scroll view, and the unlock pop-up. Hidden at first.
/// </summary>
internal static class BoostPanel
{
    /// <summary>
    /// Three cells and two gaps take 3 × 300 + 2 × 24 = 948, which fits the 1000-wide grid;
    /// GridHeight counts on three to a row.
    /// </summary>
    static readonly Vector2 Cell = new(300f, 130f);
    static readonly Vector2 Spacing = new(24f, 22f);

    public static BoostAndChallengeController Build(UiParent parent, Action onBack)
    {
        var root = UiBuilder.Panel(parent, UiPalette.Shade, "BoostsAndChallenges");
        UiKit.Label(root, GameTexts.BoostsTitle, TextStyle.Title(96f, new Vector2(6f, -6f)) with { Bold = true }, TextAnchor.MiddleCenter,
            new Vector2(800f, 130f), new Vector2(0f, 790f), "Title");
        UiKit.Button(root, GameTexts.Back, onBack, ButtonStyle.Quiet, new Vector2(220f, 100f), new Vector2(-400f, 880f), "Back");
        var balance = UiKit.Label(root, "", TextStyle.Caption(40f), TextAnchor.MiddleCenter, new Vector2(900f, 60f), new Vector2(0f, 690f), "Balance");
        root.GameObject.AddComponent<BoostBalanceLabel>().Label = balance;

        UiKit.Label(root, GameTexts.BoostPower, TextStyle.Caption(36f), TextAnchor.MiddleLeft, new Vector2(860f, 50f), new Vector2(0f, 620f), "BarCaption");
        UiKit.Shape(root, UiPalette.CardLine, new Vector2(860f, 44f), new Vector2(0f, 570f), 22f, "BarBack");
        var bar = UiBuilder.FilledImage(root, Palette.Energy, new Vector2(860f, 44f), 0f, FillMethod.Horizontal, new Vector2(0f, 570f), "BoosterPowerBar");
        bar.CornerRadius = 22f;

        var scroll = UiBuilder.ScrollView(root, new Vector2(1000f, 1230f), new Vector2(0f, -130f), name: "Grid");
        var content = scroll.Content!;

        var controllerGo = new GameObject("BoostAndChallengeController");
        controllerGo.Transform.SetParent(root.Transform, false);
        controllerGo.SetActive(false); // generated once its fields are set
        var controller = controllerGo.AddComponent<BoostAndChallengeController>();
        controller.BoosterPowerBar = bar;
        controller.UnlockedBtnBG = CustomizationArt.UnlockedBackground;

        // The cursor runs down from the content's top, so y is negative. With 18 boosts and 18
        // challenges the grids start at -90 and -1110 and y ends at -2030, making the content 2030
        // high inside a view of 1230.
        var y = -10f;
        Caption(content, GameTexts.BoostsCaption, y);
        y -= 80f;
        controller.BoostLayout = Grid(content, y);
        // The count is read from the controller's field, so any other number has to be set before
        // this line or the layout and the generated buttons disagree.
        y -= GridHeight(controller.NumberOfBoosts) + 50f;
        Caption(content, GameTexts.ChallengesCaption, y);
        y -= 80f;
        controller.ChallengeLayout = Grid(content, y);
        y -= GridHeight(controller.NUmberOfChallenge) + 30f;
        content.SizeDelta = new Vector2(content.SizeDelta.X, -y);

        controller.BoostBtnTemplate = BoostTemplate();
        controller.ChallengeBtnTemplate = ChallengeTemplate();
        controller.unlockPopup = Popup(root);
        // Has to follow the assignments above: Awake builds from the templates and layouts, and
        // skips a chain whose template is null.
        controllerGo.SetActive(true);

        root.GameObject.SetActive(false);
        return controller;
    }

    static float GridHeight(int count)
    {
        // Rounds up to whole rows: 18 buttons give 6, 19 give 7, none gives 0. Six rows are 6 ×
        // 130 + 5 × 22 = 890 high, as the last row has no gap below it.
        var rows = (count + 2) / 3;
        return rows == 0 ? 0f : rows * Cell.Y + (rows - 1) * Spacing.Y;
    }

    static void Caption(RectTransform content, string text, float y)
    {
        // The label is placed by its centre, so half its height of 70 is taken off to put its top
        // edge at y. The caller's step of 80 then leaves 10 before the grid.
        var label = UiKit.Label(content, text, TextStyle.Caption(44f), TextAnchor.MiddleLeft, new Vector2(940f, 70f), new Vector2(0f, y - 35f), text);
        Layout.Anchor(label.RectTransform!, new Vector2(0.5f, 1f));
    }

    static RectTransform Grid(RectTransform content, float top)
    {
        var grid = UiBuilder.Rect(content, new Vector2(1000f, 0f), new Vector2(0f, top), new Vector2(0.5f, 1f), "Layout");
        // With the pivot on the top edge, the given position marks where the first row starts and
        // the grid extends downwards from it.
        grid.Pivot = new Vector2(0.5f, 1f);
        var layout = grid.GameObject.AddComponent<GridLayout>();
        layout.Cell = Cell;
        layout.Spacing = Spacing;
        return grid;
    }

    /// <summary>
    /// Shared by both kinds of button. The background is handed out to become the button's
    /// TargetGraphic, which is where UnlockBoosterBtn looks for the image whose sprite it swaps.
    /// </summary>
    static GameObject CellTemplate(string name, out Image background, out Text text, out GameObject check)
    {
        var root = GameObject.CreateTemplate(name);
        root.Layer = UiBuilder.Layer;
        root.AddComponent<RectTransform>().SizeDelta = Cell;
        background = root.AddComponent<Image>();
        background.Sprite = CustomizationArt.LockedBackground;
        background.Type = ImageType.Sliced;
        // The 128-pixel background art keeps its rounded corners within the outer 44 pixels, so
        // only the middle 40 stretch to the cell's size.
        background.SliceBorder = new Vector4(44f, 44f, 44f, 44f);
        text = UiKit.Label(root, "", new TextStyle(40f, Palette.Text, Bold: true), TextAnchor.MiddleCenter, new Vector2(270f, 120f), name: "Text");
        var mark = UiKit.Badge(root, 50f, new Vector2(Cell.X / 2f - 18f, Cell.Y / 2f - 18f), "CheckMark");
        mark.Color = Palette.Sticky;
        UiKit.Icon(mark, CustomizationArt.Check, new Vector2(36f, 36f), name: "Check").Color = Palette.Background;
        // Hidden from the start, in line with a selected power that begins at 0.
        mark.GameObject.SetActive(false);
        check = mark.GameObject;
        return root;
    }

    static Boost BoostTemplate()
    {
        var root = CellTemplate("BoostBtn", out var background, out var text, out var check);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        var boost = root.AddComponent<Boost>();
        boost.Btn = button;
        boost.BtnText = text;
        boost.CheckMark = check;
        return boost;
    }

    static Challenge ChallengeTemplate()
    {
        var root = CellTemplate("ChallengeBtn", out var background, out var text, out var check);
        var button = root.AddComponent<Button>();
        button.TargetGraphic = background;
        var challenge = root.AddComponent<Challenge>();
        challenge.Btn = button;
        challenge.BtnText = text;
        challenge.CheckMark = check;
        return challenge;
    }

    /// <summary>
    /// The pop-up component sits on the very object it shows and hides, so it is opened by a direct
    /// call to Show and not by anything of its own that needs it active. The message stays empty
    /// until then.
    /// </summary>
    static UnlockPopup Popup(RectTransform parent)
    {
        var shade = UiBuilder.Panel(parent, UiPalette.Shade, "UnlockPopup");
        var popup = shade.GameObject.AddComponent<UnlockPopup>();
        popup.UIRoot = shade.GameObject;
        var card = UiKit.Card(shade, new Vector2(840f, 620f), new Vector2(0f, 60f), 56f, "Card");
        popup.Message = UiKit.Label(card, "", new TextStyle(52f, Palette.Text), TextAnchor.MiddleCenter, new Vector2(760f, 280f), new Vector2(0f, 110f), "Message");
        UiKit.Button(card, GameTexts.Unlock, popup.OnConfirmClick, ButtonStyle.Confirm, new Vector2(480f, 150f), new Vector2(0f, -120f), "Confirm");
        UiKit.Button(card, GameTexts.Cancel, popup.OnCancelClick, ButtonStyle.Quiet, new Vector2(360f, 100f), new Vector2(0f, -240f), "Cancel");
        shade.GameObject.SetActive(false);
        return popup;
    }
}

/// <summary>Shows the balance the boosts are paid from, kept current while the panel is open.</summary>
internal sealed class BoostBalanceLabel : Behaviour
{
    public Text? Label;
    /// <summary>
    /// NaN equals nothing, so the first Update writes the label even when the balance is 0.
    /// </summary>
    float shown = float.NaN;

    protected override void Update()
    {
        var balance = Prefs.GetFloat(UnlockPopup.BalanceKey, 0f);
        // Returns before shown is stored, so a label assigned later still gets its text.
        if (Label is null || balance == shown) return;
        shown = balance;
        // The cast drops the fraction, so a balance of 99.9 reads as 99.
        Label.Content = GameTexts.BoostBalancePrefix + GameHubController.FormatCurrency((int)balance);
    }
}
