using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Records contact hooks (and, when asked, the step and frame hooks around them) into a journal.</summary>
public sealed class ContactProbe : Behaviour
{
    public List<string> Journal = new();
    public List<Collision2D> Collisions = new();
    public string Label = "p";
    public bool LogSteps;

    /// <summary>Run inside the enter hook, to test what hooks may do.</summary>
    public Action<Collider2D>? OnEnter;

    protected override void FixedUpdate()
    {
        if (LogSteps) Journal.Add($"{Label}.FixedUpdate");
    }

    protected override void Update()
    {
        if (LogSteps) Journal.Add($"{Label}.Update");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Journal.Add($"{Label}.enter:{other.Name}");
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit2D(Collider2D other) => Journal.Add($"{Label}.exit:{other.Name}");

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        Collisions.Add(collision);
        Journal.Add($"{Label}.hit:{collision.Collider.Name}");
    }
}
