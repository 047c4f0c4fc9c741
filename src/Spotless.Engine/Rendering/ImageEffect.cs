namespace Spotless.Engine;

/// <summary>
/// A full-screen pass over the camera's finished 3D image, before the UI. The look comes from the
/// material: its colour multiplies the picture (alpha is how much), and its float properties
/// "_Saturation" (1 = unchanged, 0 = grey), "_Vignette" (0 = none, 1 = strong edge darkening),
/// "_Brightness" (1 = unchanged) and "_Contrast" (1 = unchanged) adjust it. A missing property keeps its neutral value.
/// </summary>
public sealed class ImageEffect : Behaviour, IRenderListItem
{
    private int _renderSlot = -1;

    public Material? material;

    public const string SaturationProperty = "_Saturation";
    public const string VignetteProperty = "_Vignette";
    public const string BrightnessProperty = "_Brightness";
    public const string ContrastProperty = "_Contrast";

    public float saturation => Read(SaturationProperty, 1f);
    public float vignette => Read(VignetteProperty, 0f);
    public float brightness => Read(BrightnessProperty, 1f);
    public float contrast => Read(ContrastProperty, 1f);

    private float Read(string property, float neutral)
        => material is not null && material.HasFloat(property) ? material.GetFloat(property) : neutral;

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }
    internal override void Activate() { base.Activate(); RenderScene.Of(this).ImageEffects.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).ImageEffects.Remove(this); base.Deactivate(); }
    internal override void ResetForClone(SceneObject newOwner) { base.ResetForClone(newOwner); _renderSlot = -1; }
}
