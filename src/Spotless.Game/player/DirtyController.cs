using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Player;

/// <summary>
/// Heavy dirt: a soft surface that needs a power level. It switches its track deformer between deep, narrow
/// tracks (power enough) and wide, shallow ones (too little) whenever the power level changes, and it is the
/// one place that says whether a power level is too little for it (<see cref="NeedsMorePower"/>), which the
/// player's dirt probe also asks before slowing the walk.
/// </summary>
public sealed class DirtyController : Behaviour
{
    [NotCopied] private SurfaceTrackDeformer? _tracks;
    /// <summary>Power level this surface needs.</summary>
    public int dirtyLevel;
    public float activeInstantRadius = 1.5f;
    public float deActiveInstantRadius = 5f;
    public Vector3 activeDirection = new(0f, -1.5f, 0f);
    public Vector3 deActiveDirection = new(0f, -0.65f, 0f);

    public int DirtLevel => dirtyLevel;

    /// <summary>The surface's track deformer, or null when the object has none.</summary>
    public SurfaceTrackDeformer? Tracks => _tracks;

    protected override void Awake() => _tracks = GetComponent<SurfaceTrackDeformer>();

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (!game.Alive()) { SetPower(1, false); return; }
        game.onPowerEvent.AddListener(SetPower);
        SetPower(game.PowerValue, false);
    }

    /// <summary>True when <paramref name="powerLevel"/> is below what this surface needs.</summary>
    public bool NeedsMorePower(int powerLevel) => powerLevel < dirtyLevel;

    /// <summary>Applies the track set of a power level; <paramref name="active"/> has no effect.</summary>
    public void SetPower(int level, bool active)
    {
        if (!_tracks.Alive()) return;
        if (NeedsMorePower(level))
        {
            _tracks.instantRadius = deActiveInstantRadius;
            _tracks.pushDirection = deActiveDirection;
        }
        else
        {
            _tracks.instantRadius = activeInstantRadius;
            _tracks.pushDirection = activeDirection;
        }
    }
}
