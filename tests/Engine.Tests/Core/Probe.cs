/*
 * Writes an entry of the form label.hook for each engine hook it receives, so that tests can
 * compare order and count.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that records its hooks into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Hooks that run before a caller swaps in its own list write here instead.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "p";
    public GameObject? Target;
    public Probe? Partner;
    public List<GameObject> Targets = new();

    void Note(string hook) => Journal.Add($"{Label}.{hook}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDestroy() => Note("OnDestroy");

    public void Later() => Note("Later");

    /// <summary>
    /// The entry is written after the wait, so its absence means the routine is still waiting or
    /// was ended.
    /// </summary>
    public IEnumerator WaitGameSeconds(float s) { yield return new WaitForSeconds(s); Note("WaitedGame"); }
    public IEnumerator WaitRealSeconds(float s) { yield return new WaitForSecondsRealtime(s); Note("WaitedReal"); }
    public IEnumerator OneFrame() { Note("RoutineStart"); yield return null; Note("RoutineResumed"); }
}
