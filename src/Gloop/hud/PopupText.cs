using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// A short message in the interface: fades in, stays <see cref="TextDuration"/> seconds of game time, fades
/// out and removes itself. Callers show it on a copy of a template.
/// </summary>
public sealed class PopupText : Behaviour
{
    public LegacyAnimation? anim;
    public Text? Text;
    public float TextDuration = 2f;

    public void Show(string message)
    {
        if (Text is not null) Text.Content = message;
        StartCoroutine(Showing());
    }

    IEnumerator Showing()
    {
        if (anim is not null && anim.Play("FadeIn"))
            while (anim.IsPlaying("FadeIn")) yield return null;
        yield return new WaitForSeconds(TextDuration);
        if (anim is not null && anim.Play("FadeOut"))
            while (anim.IsPlaying("FadeOut")) yield return null;
        yield return new WaitForSeconds(0.1f);
        Destroy(GameObject);
    }
}
