/// <summary>How well the autopilot plays: its aiming error and how long it takes to react.</summary>
public sealed record AutopilotSkill(string Name, float PowerError, float AngleErrorDegrees, float ReactionSeconds, float HoldSeconds)
{
    public static readonly AutopilotSkill Good = new("good", 0.02f, 1.0f, 0.25f, 0.12f);
    public static readonly AutopilotSkill Clumsy = new("clumsy", 0.14f, 7f, 0.8f, 0.25f);

    public static AutopilotSkill? Parse(string name) => name switch
    {
        "good" => Good,
        "clumsy" => Clumsy,
        _ => null,
    };
}
