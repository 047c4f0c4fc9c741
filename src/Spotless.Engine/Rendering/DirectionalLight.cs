namespace Spotless.Engine;

/// <summary>
/// Sunlight shining along its object's +z. The renderer lights the scene with the first one in load order;
/// <see cref="ambientColor"/> is the light every surface gets from the sky, shadowed or not.
/// </summary>
public sealed class DirectionalLight : Behaviour, IRenderListItem
{
    private int _renderSlot = -1;

    public Color color = new(1f, 0.97f, 0.9f);
    public float intensity = 1f;
    public Color ambientColor = new(0.42f, 0.46f, 0.55f);
    public bool shadows = true;
    /// <summary>How dark full shadow is, 0 (none) to 1 (ambient only).</summary>
    public float shadowStrength = 0.75f;

    public System.Numerics.Vector3 direction => transform.forward;

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    internal override void Activate() { base.Activate(); RenderScene.Of(this).Lights.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).Lights.Remove(this); base.Deactivate(); }
    internal override void ResetForClone(SceneObject newOwner) { base.ResetForClone(newOwner); _renderSlot = -1; }
}
