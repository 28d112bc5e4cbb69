using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;

/// <summary>
/// The tutorial section's zones, bands across the section that act as the character leaves them:
/// "TutorialHandZone" shows or hides the pointing hand (<c>handSwitchOnOff</c>), "TutorialMidAirZone" halts the
/// character in mid-air, "TutorialEnergyZone" shows (1) or hides (0) the energy meter's hint
/// (<c>StartorFinishSwitch</c>), "TutorialGuide" is a line of guidance in the level (<c>text</c>) hidden once the
/// character has passed its band, and "TutorialEnd" marks the end of the tutorial. A band is as wide as the
/// view and 1.5 units tall; <c>scale</c> widens and deepens it.
/// </summary>
internal sealed class TutorialZones : ILevelElement
{
    public const string HandZone = "TutorialHandZone";
    public const string MidAirZone = "TutorialMidAirZone";
    public const string EnergyZone = "TutorialEnergyZone";
    public const string Guide = "TutorialGuide";
    public const string End = "TutorialEnd";

    const float BandHeight = 1.5f;

    public void Register(TemplateRegistry registry)
    {
        registry.Add(HandZone, Band<FTUE_HandSwitch>(HandZone));
        registry.Add(MidAirZone, Band<FTUE_MidAirJump>(MidAirZone));
        registry.Add(EnergyZone, Band<FTUE_TutorialUIComponents>(EnergyZone));
        registry.Add(Guide, BuildGuide());
        registry.Add(End, Band<FTUETutorialEndDetection>(End));
    }

    static GameObject Band<T>(string name) where T : Behaviour, new()
    {
        var root = GameObject.CreateTemplate(name);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(LevelElements.ViewHalfWidth * 2f, BandHeight);
        box.IsTrigger = true;
        root.AddComponent<T>();
        return root;
    }

    /// <summary>A guide: its words float a little above the band and bob gently until the character passes.</summary>
    static GameObject BuildGuide()
    {
        var root = Band<FTUE_TutorialComponents>(Guide);
        var visual = SceneKit.Child(root, "Visual", new Vector3(0f, 2.2f, 0f));
        var text = SceneKit.Child(visual, "Words");
        var mesh = text.AddComponent<TextMesh>();
        mesh.FontSize = 0.62f;
        mesh.Bold = true;
        mesh.Color = Palette.Text;
        mesh.ShadowColor = Palette.Accent;
        mesh.WrapWidth = 9f;
        mesh.SortingOrder = SortingOrders.Decoration + 1;
        var bob = text.AddComponent<LegacyAnimation>();
        var clip = AnimationClip.Create("Bob", 1.6f).Looping().Smooth().OffsetY((0f, 0f), (0.8f, 0.18f), (1.6f, 0f)).Build();
        bob.AddClip(clip);
        bob.Clip = clip;
        bob.PlayAutomatically = true;
        root.GetComponent<FTUE_TutorialComponents>()!.visualHolder = visual;
        var words = root.AddComponent<TutorialGuideText>();
        words.label = mesh;
        return root;
    }
}
