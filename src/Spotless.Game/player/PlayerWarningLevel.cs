using Spotless.Engine;

namespace Spotless.Game.Player;

/// <summary>
/// The warning marker over the player: faces the camera after every frame's updates and, while a countdown
/// runs, hides its own object when the countdown ends. Hiding it by any means drops the countdown.
/// </summary>
public sealed class PlayerWarningLevel : Behaviour
{
    public bool isActive;
    /// <summary>Length of a hide countdown, seconds.</summary>
    public float timer = 3.5f;
    public float time;

    /// <summary>Starts (or restarts) the hide countdown.</summary>
    public void SetDelay()
    {
        isActive = true;
        time = timer;
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam.Alive())
        {
            // Look at the camera, then turn about the own vertical axis so the marker's front faces it.
            transform.LookAt(cam.transform.position);
            transform.Rotate(new System.Numerics.Vector3(0f, 180f, 0f));
        }
        if (!isActive) return;
        time -= Time.deltaTime;
        if (time > 0f) return;
        time = 0f;
        isActive = false;
        sceneObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        time = 0f;
        isActive = false;
    }
}
