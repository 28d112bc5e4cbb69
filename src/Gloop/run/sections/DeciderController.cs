using Engine;

/// <summary>
/// Keeps one of several alternative sub-layouts of its section, drawn once when the scene starts; the others
/// are switched off before anything in them wakes.
/// </summary>
public sealed class DeciderController : Behaviour
{
    public List<GameObject> SubSections = new();
    public int subSectionChoice;
    public GameObject? subSectionHolder;

    protected override void Awake()
    {
        if (SubSections.Count == 0) return;
        subSectionChoice = Rng.Range(0, SubSections.Count);
        for (var i = 0; i < SubSections.Count; i++)
        {
            if (i == subSectionChoice) continue;
            subSectionHolder = SubSections[i];
            subSectionHolder.SetActive(false);
        }
    }
}
