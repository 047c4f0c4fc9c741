namespace Spotless.Engine;

/// <summary>
/// The render components of one world that are active and enabled, kept up to date by the components
/// themselves as they are enabled, disabled and destroyed, so the desktop renderer walks short arrays
/// each frame instead of searching the scene. Main thread only.
/// </summary>
[MainThreadOnly]
public sealed class RenderScene
{
    public RenderList<Renderer> Renderers { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<DirectionalLight> Lights { get; } = new();
    public RenderList<ParticleSystem> ParticleSystems { get; } = new();
    public RenderList<TrailRenderer> Trails { get; } = new();
    public RenderList<ImageEffect> ImageEffects { get; } = new();
    public RenderList<RenderSettings> Settings { get; } = new();

    /// <summary>The first enabled camera tagged "MainCamera" in load order, else the first camera, else null.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? tagged = null, any = null;
            foreach (var c in Cameras.Items)
            {
                if (any is null || c.sceneObject.sequence < any.sceneObject.sequence) any = c;
                if (c.CompareTag("MainCamera") && (tagged is null || c.sceneObject.sequence < tagged.sceneObject.sequence)) tagged = c;
            }
            return tagged is not null ? tagged : any;
        }
    }

    /// <summary>The light the renderer uses: the first one in load order.</summary>
    public DirectionalLight? sun
    {
        get
        {
            DirectionalLight? best = null;
            foreach (var l in Lights.Items)
                if (best is null || l.sceneObject.sequence < best.sceneObject.sequence) best = l;
            return best;
        }
    }

    /// <summary>The scene's fog and ambient settings, or null for the defaults.</summary>
    public RenderSettings? settings => Settings.Count > 0 ? Settings[0] : null;

    internal static RenderScene Of(Component c)
    {
        var w = c.owner is not null ? c.owner.world : null;
        if (w is null) throw new InvalidOperationException($"{c.GetType().Name} is not on a live object.");
        return w.Rendering;
    }
}
