using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// What a level section file holds (docs/sections.md): elements copied from templates, spawners that fill
/// random spots, and deciders that keep one of several alternatives. Coordinates are in world units from the
/// section's bottom centre: x across the view, y up the section's 50 units.
/// </summary>
public class SectionLayout
{
    public List<SectionElement> elements = new();
    public List<SectionSpawner> spawners = new();
    public List<SectionDecider> deciders = new();
}

/// <summary>
/// A whole section file: a layout with its difficulty tier, the start section the run begins in, or the
/// tutorial section a new player climbs first, below the start section.
/// </summary>
public sealed class SectionFile : SectionLayout
{
    public int? tier;
    public bool start;
    public bool tutorial;
    public string? note;
}

public sealed class SectionElement
{
    public string template = "";
    public float x;
    public float y;
    public float rotation;
    public float scale = 1f;
    public string? name;
    public Dictionary<string, JsonElement>? settings;
}

public sealed class SpawnSpot
{
    public float x;
    public float y;
    public float rotation;
}

public sealed class SectionSpawner
{
    public List<SpawnSpot> spots = new();
    public int jumpPoints;
    public List<string> jumpPointTemplates = new();
    public ObstacleSpawn? obstacles;
}

/// <summary>How many obstacles a spawner places: a fixed count, a random count from a range, or up to the spots left; optionally each one a chance.</summary>
public sealed class ObstacleSpawn
{
    public List<string> templates = new();
    public int? count;
    public int[]? range;
    public bool upToFreeSpots;
    public float? chance;
}

public sealed class SectionDecider
{
    public List<SectionLayout> alternatives = new();
}

[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SectionFile))]
internal partial class SectionFileJson : JsonSerializerContext { }
