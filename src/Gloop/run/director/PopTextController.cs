using System.Numerics;
using Engine;

/// <summary>
/// A short text that floats up from where something happened and fades away when its timer runs out. The
/// run director keeps the finished ones and shows them again instead of making new copies.
/// </summary>
public sealed class PopTextController : Behaviour
{
    public string displayText = "";
    public Color textColor = Color.White;
    /// <summary>Seconds left to live; set from <see cref="lifeSeconds"/> at every show.</summary>
    public float deathTimerSeconds = 1.2f;
    public float lifeSeconds = 1.2f;
    public float riseSpeed = 1.6f;
    public TextMesh? text;

    /// <summary>True once the text has run out of time; a finished text may be shown again.</summary>
    public bool Finished { get; private set; }

    public void Show(string content, Color color)
    {
        displayText = content;
        textColor = color;
        deathTimerSeconds = lifeSeconds;
        Finished = false;
        text ??= GetComponent<TextMesh>();
        if (text is not null)
        {
            text.Content = content;
            text.Color = color;
            text.Alpha = color.A;
        }
        Transform.LocalScale = new Vector3(1.35f, 1.35f, 1);
        GameObject.SetActive(true);
    }

    /// <summary>Hidden and finished, to be shown later: a copy made ahead of its first use.</summary>
    public void PutAway()
    {
        Finished = true;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        deathTimerSeconds -= Time.DeltaTime;
        if (deathTimerSeconds <= 0f)
        {
            PutAway();
            return;
        }
        Transform.Position += new Vector3(0, riseSpeed * Time.DeltaTime, 0);
        var t = lifeSeconds > 0f ? 1f - deathTimerSeconds / lifeSeconds : 1f;
        // Pops in larger, settles, then fades out over the last third.
        var scale = t < 0.15f ? 1.35f - t / 0.15f * 0.35f : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        if (text is not null) text.Alpha = t < 0.66f ? textColor.A : Math.Clamp((1f - t) / 0.34f, 0f, 1f) * textColor.A;
    }
}
