namespace Spotless.Engine;

/// <summary>
/// A level's fog: linear from <see cref="fogStart"/> to <see cref="fogEnd"/> metres from the camera.
/// Placed on any object of the scene; the first active one counts.
/// </summary>
public sealed class RenderSettings : Behaviour, IRenderListItem
{
    private int _renderSlot = -1;

    public bool fog = true;
    public Color fogColor = new(0.72f, 0.82f, 0.9f);
    public float fogStart = 25f;
    public float fogEnd = 90f;

    /// <summary>Share of fog colour at <paramref name="distance"/>, 0 before the start to 1 past the end.</summary>
    public float FogFactor(float distance) => fog ? MathUtil.InverseLerp(fogStart, fogEnd, distance) : 0f;

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    internal override void Activate() { base.Activate(); RenderScene.Of(this).Settings.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).Settings.Remove(this); base.Deactivate(); }
    internal override void ResetForClone(SceneObject newOwner) { base.ResetForClone(newOwner); _renderSlot = -1; }
}
