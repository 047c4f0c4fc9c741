using System.Numerics;

namespace Spotless.Game.Hud;

/// <summary>One authored pose of the rig's camera, shown while the animator bool <see cref="parameter"/> is raised.</summary>
public sealed class CameraView
{
    /// <summary>The animator bool that asks for this view (a <c>CameraState</c> or <c>TutorialPart</c> name).</summary>
    public string parameter = "";
    /// <summary>True: <see cref="position"/> is an offset from the follow point, so the view moves with the player.
    /// False: a fixed world position.</summary>
    public bool followTarget = true;
    public Vector3 position;
    /// <summary>World rotation in Euler degrees; (x, 0, 0) looks along +z tilted down by x.</summary>
    public Vector3 rotation;
    /// <summary>
    /// Something to show together with the player. The rig then places the view itself when it begins, from
    /// the player's and the target's positions (<see cref="ViewFraming"/>), tilted down by rotation.x, and
    /// <see cref="position"/> and the rest of <see cref="rotation"/> are not used.
    /// </summary>
    public ViewFrame frame;
    /// <summary>Vertical field of view in degrees; 0 keeps the camera's own.</summary>
    public float fieldOfView;
    /// <summary>Where the fog ends for this view, nearer than the level's; 0 keeps the level's.</summary>
    public float fogDistance;
}
