using Engine;

/// <summary>
/// Copies of a UI template that are shown again instead of made anew: a copy is made only while every earlier
/// one is out, so a run's frames reuse a handful of them and allocate nothing once they exist. A copy handed
/// back stays as it is until <see cref="PutAwayReturned"/>, which hides it, as destroying it at the end of
/// the frame would have.
/// </summary>
/// <typeparam name="T">The template's object, or the component of it the owner works with.</typeparam>
internal sealed class UiCopyPool<T> where T : EngineObject
{
    readonly List<T> idle = new();
    readonly List<T> returned = new();

    /// <summary>Whether a copy waits to be taken.</summary>
    public bool HasIdle => idle.Count > 0;

    /// <summary>A waiting copy, drawn over the ones already out as a fresh copy would be, or else a new copy beside <paramref name="template"/>.</summary>
    public T Take(T template)
    {
        for (var i = idle.Count - 1; i >= 0; i--)
        {
            var copy = idle[i];
            idle.RemoveAt(i);
            if (!copy.IsLive()) continue;
            ObjectOf(copy).Transform.SetAsLastSibling();
            return copy;
        }
        return MakeCopy(template);
    }

    /// <summary>A copy made ahead and kept for the first <see cref="Take"/>, which then makes nothing; the template's own active state is kept.</summary>
    public void AddIdle(T template) => idle.Add(MakeCopy(template));

    /// <summary>Hands a copy back; it stays on show until the next <see cref="PutAwayReturned"/>.</summary>
    public void Return(T copy) => returned.Add(copy);

    /// <summary>Hides the copies handed back since the last call and keeps them for <see cref="Take"/>.</summary>
    public void PutAwayReturned()
    {
        for (var i = 0; i < returned.Count; i++)
        {
            var copy = returned[i];
            if (!copy.IsLive()) continue;
            ObjectOf(copy).SetActive(false);
            idle.Add(copy);
        }
        returned.Clear();
    }

    static T MakeCopy(T template) => EngineObject.Instantiate(template, ObjectOf(template).Transform.Parent);

    static GameObject ObjectOf(T item) => item as GameObject ?? ((Component)(object)item).GameObject;
}
