/// <summary>The warning's arrow, pointing up from the wall: tinted by the wall's distance.</summary>
public sealed class WhiteOutArrowController : WhiteOutDistanceTint
{
}
