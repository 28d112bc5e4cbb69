/*
 * Assembles the detail card and wires it to the CustomizationDetail component it adds to the
 * card's root. Build creates the widgets, hands them to the component's fields, hooks the buttons
 * to the component or the menu, and returns the view inactive. Names, descriptions and feature
 * lines are left for CustomizationDetail.Show to fill in. Arrow and FeatureTemplate make the
 * smaller pieces, and Refusal supplies the shake that a refused purchase triggers.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Builds the detail view: a card with the item's name, its picture on a backing disc between the browsing
/// arrows, its description and feature lines, the refusal message, and the purchase or activate button.
/// </summary>
internal static class CustomizationDetailPanel
{
    public static CustomizationDetail Build(RectTransform parent, CustomizationMenu menu)
    {
        var root = UiBuilder.Panel(parent, UiPalette.Shade, "Detail");
        var detail = root.GameObject.AddComponent<CustomizationDetail>();
        detail.host = menu;
        // The component sits on the very object it switches on and off, so Hide takes the whole
        // view with it.
        detail.UIRoot = root.GameObject;

        // Leaves through the menu, which hides this view and shows the list again.
        UiKit.Button(root, GameTexts.Back, menu.OnDetailHide, ButtonStyle.Quiet, new Vector2(220f, 100f), new Vector2(-400f, 880f), "Back");
        var card = UiKit.Card(root, new Vector2(960f, 1560f), new Vector2(0f, -60f), 56f, "DetailCard");
        detail.Title = UiKit.Label(card, "", TextStyle.Title(84f, new Vector2(5f, -5f)) with { Bold = true }, TextAnchor.MiddleCenter,
            new Vector2(880f, 120f), new Vector2(0f, 660f), "Title");

        var backing = UiBuilder.Image(card, Color.White, new Vector2(460f, 460f), new Vector2(0f, 340f), name: "ICONBacking");
        backing.Sprite = CustomizationArt.Backing;
        backing.RaycastTarget = false;
        detail.ICONBacking = backing;
        detail.ICONBackingActive = CustomizationArt.BackingActive;
        var icon = UiKit.Icon(backing, CustomizationArt.Icon("default"), new Vector2(340f, 340f), Vector2.Zero, "ICON");
        detail.ICON = icon;
        // Sits on the icon and not on the backing, so a preview moves the picture while the disc
        // stays still.
        detail.PreviewPlayer = icon.GameObject.AddComponent<LegacyAnimation>();
        // CustomizationDetail.Show picks the clip for each skin and starts it itself.
        detail.PreviewPlayer.PlayAutomatically = false;

        // The arrows get no handler here: BindBrowsing sets one for the kind of item on show.
        detail.PrevBtn = Arrow(card, new Vector2(-380f, 340f), mirrored: true, "Prev");
        detail.NextBtn = Arrow(card, new Vector2(380f, 340f), mirrored: false, "Next");

        detail.Description = UiKit.Label(card, "", new TextStyle(42f, Palette.TextDim), TextAnchor.MiddleCenter, new Vector2(820f, 170f), new Vector2(0f, 20f), "Description");

        // Four lines fit this height: 4 × 72 for the lines and 3 × 10 for the spacing make 318 of
        // the 330 units.
        var features = UiBuilder.Rect(card, new Vector2(820f, 330f), new Vector2(0f, -260f), name: "Features");
        var layout = features.GameObject.AddComponent<LayoutGroup>();
        layout.Spacing = 10f;
        detail.FeatureContentPanel = features;
        detail.FeatureUITemplate = FeatureTemplate();

        var status = UiKit.Label(card, GameTexts.CannotAfford, new TextStyle(40f, Palette.Danger, Bold: true), TextAnchor.MiddleCenter,
            new Vector2(860f, 70f), new Vector2(0f, -480f), "ItemStatusTxt");
        // The message text is fixed, so CustomizationDetail only switches the object: on after a
        // refusal, off at the next Show or purchase.
        detail.ItemStatusTxt = status.GameObject;
        status.GameObject.SetActive(false);

        var purchase = UiKit.Button(card, "Purchase", null, ButtonStyle.Primary with { FontSize = 46f }, new Vector2(560f, 190f), new Vector2(0f, -640f), "PurchaseBtn");
        purchase.OnClick.AddListener(detail.OnPurchaseClick);
        purchase.OnClick.AddListener(detail.OnPurchaseConfirm);
        detail.PurchaseBtn = purchase;
        detail.PurchaseBtnText = UiKit.LabelOf(purchase);
        detail.PurchaseBtnText.LineSpacing = 0.9f;
        var anim = purchase.GameObject.AddComponent<Animator>();
        // The controller rests in Idle and plays No once per trigger, then goes back.
        anim.Controller = Refusal;
        detail.PurchaseBtnAnim = anim;

        // Takes the same place as the purchase button, so only one of the two may be active at a
        // time.
        detail.ActivateBtn = UiKit.Button(card, GameTexts.Activate, detail.OnActivate, ButtonStyle.Confirm, new Vector2(560f, 170f), new Vector2(0f, -640f), "ActivateBtn");

        // Starts hidden; CustomizationMenu.ShowCustomizationDetail brings it up for an item.
        root.GameObject.SetActive(false);
        return detail;
    }

    /// <summary>
    /// One picture serves both directions: for Prev its x scale is −1, and its 4-unit nudge changes
    /// sign to match.
    /// </summary>
    static Button Arrow(Image card, Vector2 position, bool mirrored, string name)
    {
        var button = UiKit.Button(card, "", null, ButtonStyle.Secondary, new Vector2(120f, 120f), position, name);
        var chevron = UiKit.Icon(button, CustomizationArt.Arrow, new Vector2(40f, 60f), new Vector2(mirrored ? -4f : 4f, 0f), "Chevron");
        chevron.Color = Palette.Text;
        if (mirrored) chevron.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        return button;
    }

    /// <summary>The template a feature line is copied from: a brush band with the line on it.</summary>
    static GloopyFeatureUI FeatureTemplate()
    {
        // ShowFeatures copies this object for each line, fills in the text and activates the copy.
        var root = GameObject.CreateTemplate("FeatureLine");
        root.Layer = UiBuilder.Layer;
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(820f, 72f);
        var bg = UiBuilder.Image(root, Palette.Accent.WithAlpha(0.55f), new Vector2(820f, 72f), name: "BG");
        bg.Sprite = CustomizationArt.FeatureBand;
        bg.RaycastTarget = false;
        var ui = root.AddComponent<GloopyFeatureUI>();
        // Band and text are siblings under the root, so flipping the band leaves the text alone.
        ui.BG = bg.GameObject;
        ui.Text = UiKit.Label(root, "", new TextStyle(40f, Palette.Text, Bold: true), TextAnchor.MiddleCenter, new Vector2(780f, 72f), name: "Text");
        return ui;
    }

    /// <summary>The purchase button shaking its head: the trigger "no".</summary>
    static AnimatorController Refusal => LazyInitializer.EnsureInitialized(ref refusal, static () => new AnimatorController()
        .AddState("Idle", null)
        .AddState("No", AnimationClip.Create("No", 0.4f).Smooth()
            .OffsetX((0f, 0f), (0.06f, -26f), (0.14f, 24f), (0.22f, -16f), (0.3f, 10f), (0.4f, 0f)).Build())
        .AddAnyStateTransition("No", "no")
        .AddExitTransition("No", "Idle"));

    /// <summary>
    /// Filled at the first read of Refusal and shared by the detail views built after that, so a
    /// change to it would reach them all.
    /// </summary>
    static AnimatorController? refusal;
}
