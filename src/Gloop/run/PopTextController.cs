using System.Numerics;
using Engine;

/// <summary>A short text that floats up from where something happened and fades away.</summary>
public sealed class PopTextController : Behaviour
{
    public string displayText = "";
    public Color textColor = Color.White;
    public float deathTimerSeconds = 1.2f;
    public float riseSpeed = 1.6f;
    public TextMesh? text;

    float age;

    protected override void Start()
    {
        text ??= GetComponent<TextMesh>();
        if (text is null) return;
        text.Content = displayText;
        text.Color = textColor;
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += new Vector3(0, riseSpeed * Time.DeltaTime, 0);
        if (text is not null)
        {
            var t = age / deathTimerSeconds;
            // Pops in larger, settles, then fades out over the last third.
            var scale = t < 0.15f ? 1.35f - t / 0.15f * 0.35f : 1f;
            Transform.LocalScale = new Vector3(scale, scale, 1);
            text.Alpha = t < 0.66f ? 1f : Math.Clamp((1f - t) / 0.34f, 0f, 1f);
        }
        if (age >= deathTimerSeconds) Destroy(GameObject);
    }
}
