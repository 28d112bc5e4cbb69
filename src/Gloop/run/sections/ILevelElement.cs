/// <summary>
/// A kind of thing section files place. Each level element's folder has one class implementing this, which adds
/// the element's templates to the registry under the names the files use; <see cref="LevelTemplates"/> finds
/// every such class in the game, so a new element is a new folder and nothing else.
/// </summary>
internal interface ILevelElement
{
    /// <summary>Names of the elements this one is built from, registered before it.</summary>
    IReadOnlyList<string> BuiltFrom => [];

    void Register(TemplateRegistry registry);
}
