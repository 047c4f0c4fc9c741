using Spotless.Engine;

namespace Spotless.Game.Effects;

/// <summary>
/// Passes the camera's whole picture through <see cref="mat"/> once per rendered image, through the engine's
/// full-screen image pass on the same camera object (added if missing). The player's screen-effects setting
/// switches the pass off and on.
/// </summary>
public sealed class MaskEffect : Behaviour
{
    public Material? mat;

    [NotCopied] private ImageEffect? _pass;

    internal ImageEffect? Pass => _pass;

    protected override void Awake()
    {
        _pass = GetComponent<ImageEffect>() ?? sceneObject.AddComponent<ImageEffect>();
        _pass.material = mat;
        Apply();
    }

    protected override void Update() => Apply();

    protected override void OnDisable() { if (_pass.Alive()) _pass!.enabled = false; }

    private void Apply()
    {
        if (!_pass.Alive()) return;
        if (!ReferenceEquals(_pass!.material, mat)) _pass.material = mat;
        bool on = isActiveAndEnabled && mat is not null && Services.Settings.screenEffects;
        if (_pass.enabled != on) _pass.enabled = on;
    }
}
