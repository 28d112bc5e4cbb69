using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The tutorial pop-ups' texts and timing, as the content file holds them.</summary>
public sealed class TutorialStepsFile
{
    public List<TutorialStepEntry>? steps { get; set; }

    /// <summary>The six step ids, in the order the file must list them.</summary>
    public static readonly string[] StepIds = ["TUT101", "TUT102", "TUT103", "TUT104", "TUT105", "TUT106"];

    /// <summary>Reads and checks the file; a fault names the step and what is wrong with it.</summary>
    public static IReadOnlyList<TutorialStepEntry> Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new ContentException(path, e.Message); }
        TutorialStepsFile? file;
        try { file = JsonSerializer.Deserialize(text, TutorialStepsJson.Default.TutorialStepsFile); }
        catch (JsonException e) { throw new ContentException(path, $"not a tutorial file: {e.Message}"); }
        var steps = file?.steps ?? throw new ContentException(path, "it has no \"steps\" list.");
        if (steps.Count != StepIds.Length)
            throw new ContentException(path, $"it lists {steps.Count} steps; the tutorial has {StepIds.Length} ({string.Join(", ", StepIds)}).");
        for (var i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            if (step.id != StepIds[i]) throw new ContentException(path, $"step {i + 1} is '{step.id}'; expected '{StepIds[i]}'.");
            if (string.IsNullOrWhiteSpace(step.title)) throw new ContentException(path, $"{step.id} has no title.");
            if (string.IsNullOrWhiteSpace(step.description)) throw new ContentException(path, $"{step.id} has no description.");
            if (step.preferToShowAtRound is not (-1 or >= 1))
                throw new ContentException(path, $"{step.id}: preferToShowAtRound is {step.preferToShowAtRound}; use -1 (from the first run) or a run number from 1.");
        }
        return steps;
    }
}

public sealed class TutorialStepEntry
{
    public string id { get; set; } = "";
    public string title { get; set; } = "";
    public string description { get; set; } = "";
    public int preferToShowAtRound { get; set; } = -1;
    /// <summary>Whether a detection module watches for the step's situation while it is pending.</summary>
    public bool detection { get; set; }
}

[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(TutorialStepsFile))]
internal sealed partial class TutorialStepsJson : JsonSerializerContext;
