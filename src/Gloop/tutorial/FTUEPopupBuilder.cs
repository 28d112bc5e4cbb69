using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;

/// <summary>
/// Builds the tutorial pop-up over the run's UI: a shade that holds the pointer, a card with the step's
/// title, its looping demonstration and its text, and the continue button. The steps' texts come from
/// content/tutorial/steps.json, their demonstrations from <see cref="TutorialClips"/>.
/// </summary>
internal static class FTUEPopupBuilder
{
    /// <summary>The pop-up, showing <paramref name="steps"/> (the level content's, checked when it was loaded).</summary>
    public static FTUEPopup Build(Canvas canvas, IReadOnlyList<TutorialStepEntry> steps)
    {
        var holder = UiBuilder.Panel(canvas, null, "FTUEPopup");
        holder.GameObject.ProcessMode = ProcessMode.RunsWhenPaused; // the run stands still while a step shows
        var root = UiBuilder.Panel(holder, UiPalette.Shade.WithAlpha(0.7f), "UIRoot");
        root.GameObject.AddComponent<CanvasGroup>();
        var anim = root.GameObject.AddComponent<Animator>();
        anim.Controller = HudArt.ScreenController;
        anim.UpdateMode = UpdateMode.UnscaledTime;

        var card = UiKit.Card(root, new Vector2(920f, 1400f), new Vector2(0f, 20f), 56f);
        var tag = UiKit.Pill(card, Palette.Sticky, new Vector2(320f, 64f), new Vector2(0f, 640f), "Tag");
        UiKit.Label(tag, GameTexts.HowToPlay, new TextStyle(34f, Palette.Background, Bold: true), name: "Label");
        var title = UiKit.Label(card, "", TextStyle.Title(78f, new Vector2(5f, -5f)) with { Bold = true }, TextAnchor.MiddleCenter,
            new Vector2(840f, 110f), new Vector2(0f, 530f), "Title");
        title.Overflow = TextOverflow.Shrink; // a long title shrinks to one line rather than run into the tag
        title.MinFontSize = 48f;

        var frame = UiKit.Shape(card, Palette.Background, new Vector2(760f, 700f), new Vector2(0f, 100f), 28f, "VideoFrame");
        var video = UiBuilder.Panel(frame, null, "Video");
        video.SizeDelta = new Vector2(-24f, -24f);
        var player = video.GameObject.AddComponent<VideoPlayer>();
        var screen = video.GameObject.AddComponent<VideoImage>();
        screen.Player = player;
        screen.RaycastTarget = false;

        var description = UiKit.Label(card, "", new TextStyle(48f, Palette.TextDim), TextAnchor.MiddleCenter,
            new Vector2(800f, 240f), new Vector2(0f, -400f), "Description");
        description.LineSpacing = 1.1f;
        description.Overflow = TextOverflow.Shrink;
        description.MinFontSize = 36f;

        FTUEPopup? popup = null;
        var cont = UiKit.Button(card, GameTexts.GotIt, () => popup?.Hide(), ButtonStyle.Primary, new Vector2(560f, 140f), new Vector2(0f, -600f), "ContinueBtn");
        cont.GameObject.AddComponent<Animator>().Controller = HudArt.PopController;

        popup = holder.GameObject.AddComponent<FTUEPopup>();
        popup.Root = root.GameObject;
        popup.Title = title;
        popup.Description = description;
        popup.UIAnim = anim;
        popup.videoPlayer = player;
        popup.ContinueBtn = cont.GameObject;
        popup.FTUEs = Steps(steps);
        root.GameObject.SetActive(false);
        return popup;
    }

    static List<FTUEInfo> Steps(IReadOnlyList<TutorialStepEntry> steps)
    {
        var list = new List<FTUEInfo>();
        foreach (var step in steps)
        {
            list.Add(new FTUEInfo
            {
                ID = step.id,
                Title = step.title,
                Description = step.description,
                PreferToShowAtRound = step.preferToShowAtRound,
                clip = TutorialClips.For(step.id),
                DetectionModule = step.detection ? DetectionTemplate() : null,
            });
        }
        return list;
    }

    /// <summary>A trigger circle a little wider than the view's reach around the character.</summary>
    static GameObject DetectionTemplate()
    {
        var go = GameObject.CreateTemplate("FTUEDetection");
        var body = go.AddComponent<Engine.Physics.Rigidbody2D>();
        body.BodyType = Engine.Physics.BodyType.Kinematic;
        var circle = go.AddComponent<Engine.Physics.CircleCollider2D>();
        circle.Radius = 6f;
        circle.IsTrigger = true;
        var detection = go.AddComponent<FTUEDetection>();
        detection.rBody2D = body;
        return go;
    }
}
