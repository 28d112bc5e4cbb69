/*
 * Turns a JSON content file into a checked climb. Load reads the text, deserialises it through the
 * generated ClimbLayoutJson context, then walks the jump points and the obstacles. A layout is
 * returned only once its checks pass; the first fault found ends the load with a ContentException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>A hand-made climb: where its jump points and deadly obstacles stand, read from a content file.</summary>
public sealed class ClimbLayout
{
    public string name = "";
    public List<JumpPointSpot> jumpPoints = new();
    public List<ObstacleSpot> obstacles = new();

    public sealed class JumpPointSpot
    {
        public float x;
        public float y;
        /// <summary>
        /// Initialisers stand for members the JSON omits: {"x":1,"y":2} gives a sticky point with
        /// spin 40.
        /// </summary>
        public bool sticky = true;
        public float spin = 40f;
    }

    public sealed class ObstacleSpot
    {
        public float x;
        public float y;
        public float radius = 0.6f;
    }

    /// <summary>Reads and checks a layout; a fault names the file and the element.</summary>
    public static ClimbLayout Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { throw new ContentException(path, $"cannot be read: {e.Message}"); }
        ClimbLayout? layout;
        // The context disallows unmapped members, so a misspelt name fails here instead of
        // silently leaving a default in place.
        try { layout = JsonSerializer.Deserialize(text, ClimbLayoutJson.Default.ClimbLayout); }
        catch (JsonException e) { throw new ContentException(path, $"is not valid: {e.Message}"); }
        // Only the JSON literal null gets here; a zero-length file already failed above as invalid
        // JSON.
        if (layout is null) throw new ContentException(path, "is empty.");
        if (layout.jumpPoints.Count == 0) throw new ContentException(path, "has no jump points.");
        for (var i = 0; i < layout.jumpPoints.Count; i++)
        {
            var p = layout.jumpPoints[i];
            // Must come before the range test: NaN > 5 is false, so a NaN x would pass that one.
            if (!float.IsFinite(p.x) || !float.IsFinite(p.y)) throw new ContentException(path, $"jumpPoints[{i}] has a position that is not a number.");
            // The bound is inclusive: 5 and -5 pass, 5.1 is refused.
            if (MathF.Abs(p.x) > 5f) throw new ContentException(path, $"jumpPoints[{i}] at x={p.x} lies outside the view (|x| must be at most 5).");
        }
        for (var i = 0; i < layout.obstacles.Count; i++)
        {
            var o = layout.obstacles[i];
            // NaN passes the first comparison, so IsFinite is what refuses it.
            if (o.radius <= 0 || !float.IsFinite(o.radius)) throw new ContentException(path, $"obstacles[{i}] needs a positive radius.");
        }
        return layout;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(ClimbLayout))]
internal partial class ClimbLayoutJson : JsonSerializerContext { }

/// <summary>A content file the game cannot use.</summary>
public sealed class ContentException(string path, string fault) : Exception($"{Path.GetFileName(path)} {fault}")
{
    /// <summary>
    /// Keeps the path as given, while the message carries just the file name.
    /// </summary>
    public string FilePath { get; } = path;
}
