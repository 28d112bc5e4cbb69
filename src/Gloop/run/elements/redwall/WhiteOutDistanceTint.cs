using Engine;

/// <summary>
/// A part of the red wall's warning tinted by how far the wall is: pure red at a tracked distance of 0,
/// black at <see cref="FullDistance"/> units or more. The distance is the run director's, refreshed every frame.
/// </summary>
public abstract class WhiteOutDistanceTint : RunBehaviour
{
    public const float FullDistance = 40f;

    public Gradient gradient = new();
    public GradientColorKey[] colorKey = [];
    public GradientAlphaKey[] alphaKey = [];
    public SpriteRenderer? outerCircleRenderer;
    public float whiteoutDistance;

    protected override void Awake()
    {
        colorKey = [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Black, 1f)];
        alphaKey = [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)];
        gradient = new Gradient();
        gradient.SetKeys(colorKey, alphaKey);
        outerCircleRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        whiteoutDistance = Run?.Director?.killVolumeDistance ?? 0f;
        if (outerCircleRenderer is not null) outerCircleRenderer.Material.Color = gradient.Evaluate(Math.Min(whiteoutDistance / FullDistance, 1f));
        AfterTint();
    }

    protected virtual void AfterTint() { }
}
