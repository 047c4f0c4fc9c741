using System.Numerics;

namespace Spotless.Engine;

/// <summary>
/// Base of components that draw a mesh. <see cref="sharedMaterial"/> may be shared between many objects;
/// <see cref="material"/> gives this renderer its own copy on first access, as game code expects when it
/// changes one object's colour or float properties.
/// </summary>
public abstract class Renderer : Behaviour, IRenderListItem
{
    private Material? _sharedMaterial;
    [NotCopied] private bool _ownsMaterial;
    private int _renderSlot = -1;

    public bool castShadows = true;
    public bool receiveShadows = true;

    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set { _sharedMaterial = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material; the first access copies the shared one.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial is null ? new Material() : _sharedMaterial.Clone();
                _ownsMaterial = true;
            }
            return _sharedMaterial!;
        }
        set { _sharedMaterial = value; _ownsMaterial = true; }
    }

    /// <summary>The mesh this renderer draws this frame, or null.</summary>
    public abstract Mesh? renderMesh { get; }

    /// <summary>World-space box around the drawn mesh (empty at the object's position without a mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var m = renderMesh;
            var l2w = transform.localToWorldMatrix;
            return m is null ? new Bounds(l2w.Translation, Vector3.Zero) : m.bounds.Transformed(l2w);
        }
    }

    public bool isVisible => isActiveAndEnabled && renderMesh is not null;

    int IRenderListItem.RenderSlot { get => _renderSlot; set => _renderSlot = value; }

    internal override void Hold(GameWorld world) => world.Rendering.Renderers.Hold();
    internal override void Unhold(GameWorld world) => world.Rendering.Renderers.Release();
    internal override void Activate() { base.Activate(); RenderScene.Of(this).Renderers.Add(this); }
    internal override void Deactivate() { RenderScene.Of(this).Renderers.Remove(this); base.Deactivate(); }

    internal override void ResetForClone(SceneObject newOwner)
    {
        base.ResetForClone(newOwner);
        _renderSlot = -1;
    }
}
