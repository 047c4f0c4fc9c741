namespace Spotless.Engine;

/// <summary>
/// A pressable element. A click fires when the pointer goes down on the button and comes up over the same
/// button while it is interactable, active and enabled. It tints its <see cref="targetGraphic"/> (or the
/// first graphic on its object) by state: normal, hovered, pressed (held and over it) or disabled. The
/// button's rectangle catches the pointer even without a graphic, and a disabled button still blocks what
/// lies under it.
/// </summary>
public sealed class Button : Behaviour
{
    /// <summary>Pressable. The HUD switches this to lock buttons while a condition does not hold.</summary>
    public bool interactable = true;
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.94f, 0.94f, 0.94f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);
    public UiEvent onClick = new();

    [NotCopied] internal bool hovered;
    [NotCopied] internal bool held;
    [NotCopied] internal bool focused;

    public bool isHovered => hovered && interactable;
    /// <summary>Held down by the pointer, which is over it.</summary>
    public bool isPressed => held && hovered && interactable;

    /// <summary>Holds the keyboard and gamepad focus of its open panel, shown since the player last navigated.</summary>
    public bool isFocused => focused && interactable;

    public Color stateColor => !interactable ? disabledColor : isPressed ? pressedColor : hovered || focused ? highlightedColor : normalColor;

    /// <summary>The graphic this button tints: <see cref="targetGraphic"/>, or the first graphic on its object.</summary>
    public Graphic? graphic => targetGraphic.Alive() ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Runs the click listeners as a click would (a no-op when not interactable).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (owner is { world: { } w }) w.Ui.RaiseClicked(this);
        onClick.Invoke();
    }

    internal override void Attach() => onClick.Validate(this, static b => $"button '{b.sceneObject.path}': onClick");
}
