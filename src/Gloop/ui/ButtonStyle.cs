using Engine;

/// <summary>A button's look: its fill and its label. Buttons are pills: the corners are half the height.</summary>
internal readonly record struct ButtonStyle(Color Fill, Color Label, float FontSize, bool Bold = true)
{
    /// <summary>The one thing a screen wants the player to do next.</summary>
    public static readonly ButtonStyle Primary = new(Palette.Sticky, Palette.Background, 70f);

    /// <summary>A yes to a question on a card.</summary>
    public static readonly ButtonStyle Confirm = new(Palette.Sticky, Palette.Background, 60f);

    /// <summary>The other choice, beside or under the primary one.</summary>
    public static readonly ButtonStyle Secondary = new(Palette.Accent, Palette.Text, 52f);

    /// <summary>A light button on a plain board.</summary>
    public static readonly ButtonStyle Light = new(Color.White, Palette.Background, 52f);

    /// <summary>A way out that does not compete: no fill, a dimmed label.</summary>
    public static readonly ButtonStyle Quiet = new(Color.Clear, Palette.TextDim, 44f, Bold: false);
}
