using System.Numerics;
using Engine;

/// <summary>
/// The run's one-shot effects (a taken pickup's burst, a broken block's shards), kept once made: an effect whose
/// particles have ended is put away, and the next one of its kind is the same copy shown again where it is
/// needed. A run copies each kind only as often as it has shown at once, instead of at every pickup taken.
/// </summary>
public sealed class OneShotEffectPool
{
    // Put-away copies by the template they were copied from.
    readonly Dictionary<GameObject, Stack<PutAwayWhenParticlesEnd>> idle = new(ReferenceEqualityComparer.Instance);

    /// <summary>Plays an effect with <paramref name="run"/>'s pool; a part outside any run copies it, and the copy removes itself.</summary>
    public static void Play(RunContext? run, GameObject template, Vector3 position, float rotation)
    {
        if (run is not null) run.Effects.Play(template, position, rotation);
        else EngineObject.Instantiate(template, position, rotation);
    }

    /// <summary>Plays <paramref name="template"/>'s effect at <paramref name="position"/>: a put-away copy when there is one, else a new copy.</summary>
    public void Play(GameObject template, Vector3 position, float rotation)
    {
        if (idle.TryGetValue(template, out var kept))
        {
            while (kept.Count > 0)
            {
                var again = kept.Pop();
                // A copy destroyed meanwhile (its scene left) is forgotten.
                if (!again.IsLive()) continue;
                again.ShowAgain(position, rotation);
                return;
            }
        }
        var copy = EngineObject.Instantiate(template, position, rotation);
        copy.GetComponent<PutAwayWhenParticlesEnd>()?.KeepIn(this, template);
    }

    internal void PutAway(PutAwayWhenParticlesEnd effect, GameObject template)
    {
        effect.GameObject.SetActive(false);
        if (!idle.TryGetValue(template, out var kept)) idle[template] = kept = new Stack<PutAwayWhenParticlesEnd>();
        kept.Push(effect);
    }
}
