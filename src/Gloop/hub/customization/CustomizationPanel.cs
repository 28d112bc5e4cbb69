/*
 * Builds the hub's upgrade and skin shop from the offline tuning records and returns it closed.
 * Build lays out both sections with a running y that falls as content is added, then adds the
 * detail view, the balance and the boosts entry. ButtonBase and Fill give each item button its
 * widgets and record, and the buttons join the menu's lists in record order, which the detail view
 * browses. The menu component must be on the root before CoinPill runs, because CoinPill looks it
 * up there.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Builds the customization menu and its detail view under a panel of the hub: the balance, a scrolling list
/// of upgrade and skin buttons in two sections, and the detail card. The buttons carry the game's own
/// records (names, texts, prices, energies, features) until a refresh while logged in replaces them.
/// </summary>
internal static class CustomizationPanel
{
    /// <summary>
    /// Three columns take 3 × 300 + 2 × 30 = 960 of the list's 1000 units. Slot and Rows both use
    /// these sizes, which keeps the positions and the content height in step.
    /// </summary>
    const float ButtonWidth = 300f;
    const float ButtonHeight = 400f;
    const float Gap = 30f;

    public static CustomizationMenu Build(UiParent parent, OfflineTuning offline)
    {
        var root = UiBuilder.Create(parent, "Customization");
        root.Stretch();
        var setup = new CustomizationBtnSetup
        {
            LockedSprite = CustomizationArt.LockedBackground,
            UnlockedSprite = CustomizationArt.UnlockedBackground,
            ActiveSprite = CustomizationArt.ActiveBackground,
        };

        var shadow = UiBuilder.Panel(root, Palette.Shadow, "DropShadow");
        var list = UiBuilder.Panel(root, UiPalette.Shade, "List");
        // Sits on the root and not on the list, so it stays active while Show and Hide switch only
        // the list.
        var menu = root.GameObject.AddComponent<CustomizationMenu>();
        menu.UIRoot = list.GameObject;
        menu.BtnSetup = setup;
        menu.DropShadow = shadow.GameObject;
        menu.Offline = offline;

        UiKit.Label(list, GameTexts.CustomizeTitle, TextStyle.Title(96f, new Vector2(6f, -6f)) with { Bold = true }, TextAnchor.MiddleCenter,
            new Vector2(700f, 130f), new Vector2(0f, 790f), "Title");
        UiKit.Button(list, GameTexts.Back, () => menu.Hide(), ButtonStyle.Quiet, new Vector2(220f, 100f), new Vector2(-400f, 880f), "Back");

        var scroll = UiBuilder.ScrollView(list, new Vector2(1000f, 1340f), new Vector2(0f, -20f), name: "Items");
        menu.scrollRect = scroll;
        var content = scroll.Content!;
        // Measured from the top edge of the content and negative downwards; each section lowers it
        // by the space it used.
        var y = -20f;
        y = Section(content, GameTexts.UpgradesCaption, y);
        // A missing list counts as empty, which leaves just the caption.
        foreach (var (info, i) in (offline.Upgrades.UpgradeINFOs ?? []).Select((u, i) => (u, i)))
            menu.Upgrades.Add(UpgradeButton(content, info, Slot(i, y)));
        y -= Rows(menu.Upgrades.Count) + 40f;
        y = Section(content, GameTexts.SkinsCaption, y);
        foreach (var (info, i) in (offline.Skins.GloopyINFOs ?? []).Select((v, i) => (v, i)))
            menu.Vanities.Add(VanityButton(content, info, Slot(i, y)));
        y -= Rows(menu.Vanities.Count) + 20f;
        // The negated y is the height used. With 4 upgrades and 3 skins, y goes from −20 to −110,
        // −1010, −1100 and −1550, so the content is 1550 high and scrolls in the 1340 window.
        content.SizeDelta = new Vector2(content.SizeDelta.X, -y);

        menu.Details = CustomizationDetailPanel.Build(root, menu);
        // Over the detail view too: the balance stays in sight while the player decides.
        menu.Coins = CoinPill(root).GameObject;
        BoostsEntry(root, list, menu);

        // The list and the balance start hidden until CustomizationMenu.Show; the menu's Awake
        // turns the drop shadow off.
        menu.Coins.SetActive(false);
        list.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>The boosts and challenges open from the bottom of the list, in its place, and go back to it.</summary>
    /// <remarks>Boosts are paid from their own balance, so the menu's coin balance hides meanwhile.</remarks>
    static void BoostsEntry(RectTransform root, RectTransform list, CustomizationMenu menu)
    {
        // Declared ahead of the call because the closing callback captures it. The callback needs
        // the value only when the player goes back, after the assignment is done.
        GameObject? panel = null;
        panel = BoostPanel.Build(root, () =>
        {
            panel!.SetActive(false);
            menu.Coins?.SetActive(true);
            list.GameObject.SetActive(true);
        }).Transform.Parent!.GameObject;
        UiKit.Button(list, GameTexts.BoostsButton, () =>
        {
            list.GameObject.SetActive(false);
            menu.Coins?.SetActive(false);
            panel.SetActive(true);
        }, ButtonStyle.Secondary, new Vector2(720f, 130f), new Vector2(0f, -800f), "Boosts");
    }

    /// <summary>
    /// The height of a section's rows, with a gap after each. Dividing by 3f keeps the fraction, so
    /// a part-filled row counts in full: 4 buttons give 1.33, rounded up to 2 rows, or 860 units.
    /// No buttons give 0.
    /// </summary>
    static float Rows(int count) => MathF.Ceiling(count / 3f) * (ButtonHeight + Gap);

    /// <summary>The centre of the <paramref name="index"/>th button of a section whose buttons start at <paramref name="top"/>: three to a row.</summary>
    static Vector2 Slot(int index, float top) =>
        new((index % 3 - 1) * (ButtonWidth + Gap), top - (index / 3) * (ButtonHeight + Gap) - ButtonHeight / 2f);

    /// <summary>
    /// Places a caption 70 units high with its top at y, hence the centre 35 lower, and returns the
    /// top of the first row 90 lower, which leaves a 20-unit space.
    /// </summary>
    static float Section(RectTransform content, string caption, float y)
    {
        var label = UiKit.Label(content, caption, TextStyle.Caption(44f), TextAnchor.MiddleLeft, new Vector2(940f, 70f), new Vector2(0f, y - 35f), caption);
        // The same top-centre anchor as the item buttons, so captions and buttons measure y from
        // one edge.
        Layout.Anchor(label.RectTransform!, new Vector2(0.5f, 1f));
        return y - 90f;
    }

    /// <summary>The balance at the top right, shown while the menu or its detail view is open.</summary>
    static RectTransform CoinPill(RectTransform root)
    {
        var pill = UiKit.Pill(root, UiPalette.Card, new Vector2(300f, 96f), new Vector2(360f, 880f), "Coins");
        UiKit.Icon(pill, HudArt.InkCoin, new Vector2(76f, 76f), new Vector2(-100f, 0f), "CoinIcon");
        var text = UiKit.Label(pill, "0", TextStyle.Figure(54f, UiPalette.Gold), TextAnchor.MiddleLeft, new Vector2(190f, 80f), new Vector2(45f, 0f), "CoinText");
        // Handed to the menu, whose RefreshCurrency replaces the initial 0 each time the menu is
        // shown.
        root.GetComponent<CustomizationMenu>()!.CoinText = text;
        return pill.RectTransform!;
    }

    static GloopUpgrade UpgradeButton(RectTransform parent, UpgradeInfo info, Vector2 position)
    {
        var (image, button) = ButtonBase(parent, info.ID ?? "", position);
        var upgrade = image.GameObject.AddComponent<GloopUpgrade>();
        Fill(upgrade, image, info.ID ?? "", info.Name, info.Description, info.Cost);
        // CustomizationDetail shows this figure as the feature line and stores it in the
        // preferences on activation.
        upgrade.MaxEnergy = info.MaxEnergy;
        image.Sprite = CustomizationArt.UnlockedBackground;
        button.OnClick.AddListener(upgrade.OnClick);
        return upgrade;
    }

    static GloopVanity VanityButton(RectTransform parent, GloopyInfo info, Vector2 position)
    {
        var (image, button) = ButtonBase(parent, info.ID ?? "", position);
        var vanity = image.GameObject.AddComponent<GloopVanity>();
        Fill(vanity, image, info.ID ?? "", info.Name, info.Description, info.Cost);
        // Found by the name ButtonBase gives the icon; a rename there would leave this null.
        vanity.ICON = image.Transform.Find("Icon")?.GetComponent<Image>();
        vanity.Features = info.FeatureLines().ToList();
        // The skins share one clip, since each moves its own picture only in offset and scale.
        vanity.PreviewClip = Preview;
        button.OnClick.AddListener(vanity.OnClick);
        return vanity;
    }

    /// <summary>
    /// The frame common to both kinds: a sliced background that is also the click target, with the
    /// item's icon on it. The anchor is top centre, as Slot's positions expect.
    /// </summary>
    static (Image Image, Button Button) ButtonBase(RectTransform parent, string id, Vector2 position)
    {
        var image = UiBuilder.Image(parent, Color.White, new Vector2(ButtonWidth, ButtonHeight), position, new Vector2(0.5f, 1f), "Item_" + id);
        image.Type = ImageType.Sliced;
        // Slicing keeps the 44-unit borders unstretched when the background is drawn at 300 × 400.
        image.SliceBorder = new Vector4(44f, 44f, 44f, 44f);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        UiKit.Icon(image, CustomizationArt.Icon(id), new Vector2(210f, 210f), new Vector2(0f, 60f), "Icon");
        return (image, button);
    }

    /// <summary>
    /// Gives the button its record and its widgets. Info is set first because ShowName reads the
    /// name from it at the end, and a record without a name shows its ID.
    /// </summary>
    static void Fill(CustomizationButton item, Image image, string id, string? name, string? description, int cost)
    {
        item.Info = new GloopCustomization { ID = id, Name = name ?? id, Description = description ?? "", Cost = cost, ICON = CustomizationArt.Icon(id) };
        item.BtnImg = image;
        item.BtnTxt = UiKit.Label(image, "", TextStyle.Figure(44f, Palette.Text), TextAnchor.MiddleCenter, new Vector2(270f, 64f), new Vector2(0f, -88f), "Name");
        // Acts on top of LabelFor, which reduces only names of 14 characters or more: a shorter
        // but wide name can still shrink to fit.
        item.BtnTxt.Overflow = TextOverflow.Shrink;

        var price = UiKit.Pill(image, Palette.Background.WithAlpha(0.85f), new Vector2(230f, 70f), new Vector2(0f, -155f), "PriceTag");
        UiKit.Icon(price, HudArt.InkCoin, new Vector2(52f, 52f), new Vector2(-78f, 0f), "CoinIcon");
        item.PriceTxt = UiKit.Label(price, "", TextStyle.Figure(42f, UiPalette.Gold), TextAnchor.MiddleCenter, new Vector2(160f, 60f), new Vector2(25f, 0f), "Price");
        item.PriceTag = price.GameObject;

        // Shares its place with the price tag, as a locked item shows its price and an owned one
        // can be active. It starts hidden until a refresh.
        var active = UiKit.Pill(image, Palette.Sticky, new Vector2(230f, 70f), new Vector2(0f, -155f), "ActivateStatus");
        UiKit.Icon(active, CustomizationArt.Check, new Vector2(44f, 44f), new Vector2(-82f, 0f), "Check").Color = Palette.Background;
        UiKit.Label(active, GameTexts.ActiveMark, new TextStyle(36f, Palette.Background, Bold: true), TextAnchor.MiddleCenter, new Vector2(170f, 60f), new Vector2(20f, 0f), "Label");
        item.ActivateStatus = active.GameObject;
        active.GameObject.SetActive(false);

        // The offset from the centre is 150 − 22 = 128 across and 200 − 22 = 178 up. With a radius
        // of 32 the badge reaches 10 units past the corner's edges.
        var badge = UiKit.Badge(image, 64f, new Vector2(ButtonWidth / 2f - 22f, ButtonHeight / 2f - 22f), "Notification");
        badge.Color = Palette.Danger;
        UiKit.Label(badge, "!", TextStyle.Figure(44f, Palette.Text), name: "Mark");
        item.Notification = badge.GameObject;
        badge.GameObject.SetActive(false);
        item.ShowName();
    }

    /// <summary>The skin's preview in the detail view: a little fling hop, squash and settle, round and round.</summary>
    static AnimationClip Preview => LazyInitializer.EnsureInitialized(ref preview, static () => AnimationClip.Create("Preview", 1.6f).Looping().Smooth()
        .OffsetY((0f, 0f), (0.35f, 60f), (0.7f, 0f), (1.6f, 0f))
        .Scale((0f, 1f), (0.1f, 1.08f), (0.7f, 1f), (0.78f, 0.92f), (0.95f, 1f), (1.6f, 1f)).Build());

    /// <summary>
    /// Filled at the first read of Preview and then reused, so a change to the clip would show on
    /// every skin.
    /// </summary>
    static AnimationClip? preview;
}
