using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>One bar model of the machine, for one store hose level; its stretched part shows the length.</summary>
public sealed partial class BarController : Behaviour
{
    [Authored] internal int _levelBar;
    public Transform? barModel;

    public int LevelBar => _levelBar;

    /// <summary>Stretches the bar to local z scale <paramref name="scale"/> over 0.15 s.</summary>
    public void SetLevelBar(float scale)
    {
        if (barModel.Alive()) StretchTo(scale);
    }

    partial void StretchTo(float scale);
}
