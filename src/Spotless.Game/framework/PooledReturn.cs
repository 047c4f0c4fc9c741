using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>
/// The routine that waits an item's lifetime in scaled time and then finishes it. One per item, reused for
/// every hand-out (an item is out at most once at a time), so a burst allocates no routine.
/// </summary>
internal sealed class PooledReturn(Action finish) : IEnumerator<Wait>
{
    private float _seconds;
    private int _step;

    public PooledReturn Arm(float seconds)
    {
        _seconds = seconds;
        _step = 0;
        return this;
    }

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        switch (_step++)
        {
            case 0: Current = Wait.Seconds(_seconds); return true;
            case 1: finish(); return false;
            default: return false;
        }
    }

    public void Reset() => _step = 0;
    public void Dispose() { }
}
