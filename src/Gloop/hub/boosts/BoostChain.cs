/// <summary>
/// The numbers of the boost and challenge chains: each step multiplies the previous power (rounded to the
/// nearest integer, halves to even) and, for boosts, adds to the previous cost; and the labels they show.
/// </summary>
public static class BoostChain
{
    /// <summary>Powers above this are shown smaller.</summary>
    public const int LargePower = 999999;

    public static int NextPower(int previous, float multiplier) => (int)Math.Round(multiplier * previous, MidpointRounding.ToEven);

    public static int NextCost(int previous, int addition) => previous + addition;

    public static string PowerPart(int power) => power > LargePower ? "<size=90%>" + power + "</size>)" : power + ")";

    public static string BoostLabel(int number, int power) => "Boost " + number + "<br>(" + PowerPart(power);

    public static string ChallengeLabel(int number, int power) => "<size=70%>Challenge " + number + "</size><br>(" + PowerPart(power);
}
