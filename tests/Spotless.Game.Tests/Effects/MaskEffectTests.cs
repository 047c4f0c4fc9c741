/*
 * Checks that an enabled MaskEffect beside a Camera puts one image effect, with its own material
 * and that material's vignette, into the world's rendering list, and that the entry goes when the
 * setting or the component is switched off.
 */
using Spotless.Engine;
using Spotless.Game.Effects;

namespace Spotless.Game.Tests.Effects;

public class MaskEffectTests
{
    [Fact]
    public void The_pass_runs_through_the_material_and_follows_the_screen_effects_setting()
    {
        using var host = new GameHost();
        var cam = SceneObject.Create("Camera");
        cam.SetActive(false);
        cam.AddComponent<Camera>();
        var mask = cam.AddComponent<MaskEffect>();
        mask.mat = new Material("Grade");
        mask.mat.SetFloat(ImageEffect.VignetteProperty, 0.4f);
        cam.SetActive(true);
        host.Tick(0.02f);
        var scene = host.World.Rendering;
        Assert.Equal(1, scene.ImageEffects.Count);
        Assert.Same(mask.mat, scene.ImageEffects[0].material);
        Assert.Equal(0.4f, scene.ImageEffects[0].vignette);

        // The list is read only after a tick, because the test expects a changed setting to show
        // in the next frame.
        Services.Settings.screenEffects = false;
        host.Tick(0.02f);
        Assert.Equal(0, scene.ImageEffects.Count);
        Services.Settings.screenEffects = true;
        host.Tick(0.02f);
        Assert.Equal(1, scene.ImageEffects.Count);

        mask.enabled = false;
        host.Tick(0.02f);
        Assert.Equal(0, scene.ImageEffects.Count);
    }
}
