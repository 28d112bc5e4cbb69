/// <summary>
/// The level's content and the tutorial's steps, read and checked on a worker while the window opens.
/// <see cref="Take"/> hands the content over once it is there, or throws the <see cref="ContentException"/>
/// naming the broken file, just as reading it in place would.
/// </summary>
public sealed class ContentLoading
{
    readonly Task<LevelContent> loading;

    ContentLoading(Task<LevelContent> loading) => this.loading = loading;

    public static ContentLoading Start(string contentDirectory) => new(Task.Run(() => LevelContent.Load(contentDirectory)));

    /// <summary>Waits for the content.</summary>
    /// <exception cref="ContentException">A section, tuning or tutorial file is missing, unreadable or wrong.</exception>
    public LevelContent Take() => loading.GetAwaiter().GetResult();
}
