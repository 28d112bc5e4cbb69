/// <summary>
/// How well the autopilot plays: its aiming error, how long it takes to react and to pull, how much room it
/// leaves hazards, and how far ahead it leads a moving jump point (1: exactly where the point will be; 0: where
/// it is now, as a first-day player does).
/// </summary>
public sealed record AutopilotSkill(string Name, float PowerError, float AngleErrorDegrees, float ReactionSeconds, float HoldSeconds,
    float SafetyMargin, float Anticipation)
{
    public static readonly AutopilotSkill Good = new("good", 0.02f, 1.0f, 0.25f, 0.12f, 0.3f, 1f);
    public static readonly AutopilotSkill Clumsy = new("clumsy", 0.10f, 5f, 0.8f, 0.25f, 0.05f, 0.35f);

    public static AutopilotSkill? Parse(string name) => name switch
    {
        "good" => Good,
        "clumsy" => Clumsy,
        _ => null,
    };
}
