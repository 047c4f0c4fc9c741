using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// The on-screen stick. Its UiRect is the area that catches presses; a floating stick appears where the
/// pointer goes down inside it, and the knob follows the pointer within <see cref="baseRadius"/>.
/// <see cref="Horizontal"/> is right-positive and <see cref="Vertical"/> up-positive, each in [-1, 1].
/// Without a drag, keyboard and gamepad movement (<see cref="InputState.moveAxes"/>) feed the same axes; a
/// drag wins while the pointer is held. Updated by the event system at the start of each frame, only while
/// active and enabled; disabling or hiding it clears its input.
/// </summary>
public sealed class Joystick : Behaviour
{
    public JoystickMode mode = JoystickMode.Floating;
    public AxisOptions axisOptions = AxisOptions.Both;
    /// <summary>Deflections up to this share of the radius read as zero.</summary>
    public float deadZone;
    /// <summary>How far the knob travels, as a share of <see cref="baseRadius"/>.</summary>
    public float handleRange = 1f;
    /// <summary>Radius of the base ring in reference pixels; full deflection at this distance.</summary>
    public float baseRadius = 110f;
    public float knobRadius = 48f;
    public Color baseColor = new(1, 1, 1, 0.35f);
    public Color knobColor = new(1, 1, 1, 0.85f);

    [NotCopied] private Vector2 _input;
    [NotCopied] internal bool dragging;
    [NotCopied] private Vector2 _baseCenter;
    [NotCopied] private float _scale = 1f;

    public float Horizontal => _input.X;
    public float Vertical => _input.Y;
    public Vector2 Direction => _input;
    public bool isDragging => dragging;

    /// <summary>Screen position of the base while shown (floating: where the press began).</summary>
    public Vector2 baseScreenPosition => _baseCenter;
    /// <summary>Screen position of the knob.</summary>
    public Vector2 knobScreenPosition => _baseCenter + new Vector2(_input.X, -_input.Y) * baseRadius * handleRange * _scale;
    /// <summary>Whether the painter shows the stick: always when fixed, only during a drag when floating.</summary>
    public bool visible => mode == JoystickMode.Fixed || dragging;
    /// <summary>Screen pixels per reference pixel when last updated.</summary>
    public float screenScale => _scale;

    /// <summary>Zeroes the axes and ends a drag in progress; the next press starts afresh.</summary>
    public void ResetInput()
    {
        _input = Vector2.Zero;
        dragging = false;
    }

    protected override void OnDisable() => ResetInput();

    internal void BeginDrag(Vector2 pointer, in Rect area, float scale)
    {
        _scale = scale;
        _baseCenter = mode == JoystickMode.Floating ? pointer : area.center;
        dragging = true;
        Drag(pointer);
    }

    internal void Drag(Vector2 pointer)
    {
        var d = pointer - _baseCenter;
        float r = MathF.Max(baseRadius * _scale, 1e-3f);
        Apply(new Vector2(d.X / r, -d.Y / r)); // screen y grows downwards, the stick's up is positive
    }

    /// <summary>Keyboard or gamepad axes, used while no drag is in progress.</summary>
    internal void Follow(Vector2 axes, in Rect area, float scale)
    {
        _scale = scale;
        if (mode == JoystickMode.Fixed) _baseCenter = area.center;
        Apply(axes);
    }

    private void Apply(Vector2 v)
    {
        if (axisOptions == AxisOptions.Horizontal) v.Y = 0;
        else if (axisOptions == AxisOptions.Vertical) v.X = 0;
        float m = v.Length();
        if (m <= deadZone || m == 0f) v = Vector2.Zero;
        else if (m > 1f) v /= m;
        _input = v;
    }
}
