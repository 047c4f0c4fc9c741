namespace Spotless.Engine;

/// <summary>Something the painter draws in its UiRect: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    /// <summary>Catches pointer presses (even where fully transparent), so it blocks what lies under it.</summary>
    public bool raycastTarget = true;

    /// <summary>Colour multiplied in by a button that uses this graphic; set by each layout pass.</summary>
    [NotCopied] internal Color tint = Color.White;
    [NotCopied] internal bool tinted;

    /// <summary>The colour to draw with: <see cref="color"/> times the owning button's state colour.</summary>
    public Color drawColor => tinted ? color * tint : color;
}
