/*
 * Assembles two separate object trees in code and wires them to their behaviours. In both, the
 * behaviour sits on a stretched holder and its UIRoot is a shaded panel below, so hiding the panel
 * leaves the behaviour's own object active. Build fills in the menu's sprites, links and panels
 * and hands the menu's methods to the buttons as actions; BuildPrompt does the same for the
 * prompt. Both get their question card from RatingCard, with different texts and handlers.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Builds the settings menu under a panel of the hub (its options, its rating panel, and the text viewer it
/// opens the legal texts in), and the rating prompt that a skin purchase may show.
/// </summary>
internal static class SettingsPanel
{
    public static SettingsMenu Build(UiParent parent, AppLinks links, TextViewer? viewer)
    {
        // The behaviour sits on a holder that stays active, so its creation hook runs with the scene and hides the menu.
        var holder = UiBuilder.Create(parent, "SettingsMenu");
        holder.Stretch();
        var root = UiBuilder.Panel(holder, UiPalette.Shade, "Settings");
        var menu = holder.GameObject.AddComponent<SettingsMenu>();
        menu.UIRoot = root.GameObject;
        menu.PopupViewer = viewer;
        menu.SupportAddress = links.SupportAddress;
        menu.StorePackageId = links.StorePackageId;
        menu.MusicEnableSprite = SettingsArt.MusicOn;
        menu.MusicDisableSprite = SettingsArt.MusicOff;
        menu.SFXEnableSprite = SettingsArt.SoundOn;
        menu.SFXDisableSprite = SettingsArt.SoundOff;

        UiKit.Label(root, GameTexts.SettingsTitle, TextStyle.Title(96f, new Vector2(6f, -6f)) with { Bold = true }, TextAnchor.MiddleCenter,
            new Vector2(700f, 130f), new Vector2(0f, 790f), "Title");

        // Everything that must vanish while a legal text or the rating card is open hangs under
        // this panel; the title hangs under the root and stays.
        var options = UiBuilder.Panel(root, null, "Options");
        menu.Options = options.GameObject;
        UiKit.Button(options, GameTexts.Back, menu.Hide, ButtonStyle.Quiet, new Vector2(220f, 100f), new Vector2(-400f, 880f), "Back");

        var idBand = UiKit.Pill(options, UiPalette.Card, new Vector2(900f, 150f), new Vector2(0f, 580f), "PlayerIDBand");
        menu.PlayerID = UiKit.Label(idBand, "", new TextStyle(44f, Palette.Text, Bold: true), TextAnchor.MiddleCenter, new Vector2(860f, 130f), name: "PlayerID");

        // The menu keeps the returned image, because RefreshSwitches swaps the sprite on it.
        menu.MusicButtonImg = Switch(options, GameTexts.Music, new Vector2(-170f, 300f), menu.OnMusicToggle, "MusicBtn");
        menu.SFXButtonImg = Switch(options, GameTexts.Sound, new Vector2(170f, 300f), menu.OnSFXToggle, "SFXBtn");

        var y = 20f;
        // The buttons stack downwards from y = 20 in steps of 165: 20, -145, -310, -475. Each is
        // 130 high, which leaves a gap of 35, so a taller button needs a larger step.
        foreach (var (label, action, name) in new (string, Action, string)[]
        {
            (GameTexts.TermsOfUse, menu.OnTOUClick, "TOU"),
            (GameTexts.PrivacyPolicy, menu.OnPrivacyClick, "Privacy"),
            (GameTexts.RateGloop, menu.OnRateUSClick, "RateUs"),
            (GameTexts.Support, menu.OnSupportClick, "Support"),
        })
        {
            UiKit.Button(options, label, action, ButtonStyle.Secondary, new Vector2(680f, 130f), new Vector2(0f, y), name);
            y -= 165f;
        }

        // Parented to the root and not to the options, because OnRateUSClick hides the options
        // just before showing this card; as their child it would stay invisible.
        menu.RateUSPanel = RatingCard(root, GameTexts.RatePanelText, GameTexts.RateNow, menu.OnRateUSOkClick, GameTexts.NotNow, menu.OnRateUSClose, "RateUSPanel").GameObject;
        menu.RateUSPanel.SetActive(false);
        return menu;
    }

    /// <summary>The prompt a skin purchase may show, over everything else in <paramref name="parent"/>; hidden at first.</summary>
    public static RateUSPrompt BuildPrompt(UiParent parent, AppLinks links)
    {
        var holder = UiBuilder.Create(parent, "RateUSPrompt");
        holder.Stretch();
        var shade = UiBuilder.Panel(holder, UiPalette.Shade, "UIRoot");
        var prompt = holder.GameObject.AddComponent<RateUSPrompt>();
        prompt.UIRoot = shade.GameObject;
        prompt.StorePackageId = links.StorePackageId;
        // The refusing answer only hides the prompt and stores nothing, so a later Show can open
        // it again; the accepting one sets the key that Show checks.
        var card = RatingCard(shade, GameTexts.RatePromptText, GameTexts.RateNow, prompt.OnRateUSClick, GameTexts.MaybeLater, prompt.Hide, "Card");
        UiKit.Clip(card.GameObject, HudArt.CardIn, playAutomatically: true);
        // Only the shade is switched off, the same object that Show and Hide switch later; the
        // holder with the behaviour stays active.
        shade.GameObject.SetActive(false);
        return prompt;
    }

    /// <summary>
    /// Makes a picture that is its own button, with a caption beneath. The picture gets no sprite
    /// here; the menu sets it when it refreshes its switches. The caption is a sibling placed
    /// relative to the picture: its centre is 135 below, and with half heights of 95 and 30 that
    /// leaves a gap of 10.
    /// </summary>
    static Image Switch(RectTransform parent, string caption, Vector2 position, Action onClick, string name)
    {
        var image = UiBuilder.Image(parent, Color.White, new Vector2(190f, 190f), position, name: name);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        UiKit.Label(parent, caption, TextStyle.Caption(40f), TextAnchor.MiddleCenter, new Vector2(300f, 60f), position + new Vector2(0f, -135f), name + "Caption");
        return image;
    }

    /// <summary>A card asking for a rating: five stars, the question and two answers.</summary>
    static Image RatingCard(RectTransform parent, string text, string yes, Action onYes, string no, Action onNo, string name)
    {
        var card = UiKit.Card(parent, new Vector2(880f, 760f), new Vector2(0f, 40f), 56f, name);
        for (var i = 0; i < 5; i++)
        {
            // Subtracting 2 centres the five stars: x runs -260, -130, 0, 130, 260. At 110 wide
            // they stand 20 apart and reach 315 to either side, inside the card's half width of
            // 440.
            var star = UiKit.Icon(card, HudArt.Star, new Vector2(110f, 110f), new Vector2((i - 2) * 130f, 240f), "Star" + i);
            star.Color = UiPalette.Gold;
        }
        UiKit.Label(card, text, new TextStyle(50f, Palette.Text), TextAnchor.MiddleCenter, new Vector2(780f, 220f), new Vector2(0f, 40f), "Text");
        // The rows are packed closely: this button spans y -245 to -95, the text above ends at -70
        // and the other button starts at -250, so changing one height means moving its neighbours.
        UiKit.Button(card, yes, onYes, ButtonStyle.Confirm, new Vector2(520f, 150f), new Vector2(0f, -170f), "Yes");
        UiKit.Button(card, no, onNo, ButtonStyle.Quiet, new Vector2(420f, 100f), new Vector2(0f, -300f), "No");
        return card;
    }
}
