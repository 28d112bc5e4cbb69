using System.Numerics;
using Engine;

/// <summary>
/// A short text that floats up from where something happened and fades away. The run director keeps the
/// finished ones and shows them again, so a long run does not create an object per stick.
/// </summary>
public sealed class PopTextController : Behaviour
{
    public string displayText = "";
    public Color textColor = Color.White;
    public float deathTimerSeconds = 1.2f;
    public float riseSpeed = 1.6f;
    public TextMesh? text;

    float age;

    /// <summary>True once the text has faded; a finished text may be shown again.</summary>
    public bool Finished { get; private set; }

    public void Show(string content, Color color)
    {
        displayText = content;
        textColor = color;
        age = 0f;
        Finished = false;
        text ??= GetComponent<TextMesh>();
        if (text is not null)
        {
            text.Content = content;
            text.Color = color;
        }
        Transform.LocalScale = new Vector3(1.35f, 1.35f, 1);
        GameObject.SetActive(true);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += new Vector3(0, riseSpeed * Time.DeltaTime, 0);
        var t = age / deathTimerSeconds;
        // Pops in larger, settles, then fades out over the last third.
        var scale = t < 0.15f ? 1.35f - t / 0.15f * 0.35f : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        if (text is not null) text.Alpha = t < 0.66f ? textColor.A : Math.Clamp((1f - t) / 0.34f, 0f, 1f) * textColor.A;
        if (age < deathTimerSeconds) return;
        Finished = true;
        GameObject.SetActive(false);
    }
}
