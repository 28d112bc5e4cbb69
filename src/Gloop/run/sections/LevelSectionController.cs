using Engine;

/// <summary>Marks the root of a level section, the unit the section stream moves about.</summary>
public sealed class LevelSectionController : Behaviour
{
}
