using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Cleaning;

public sealed partial class SphereBehaviour
{
    [NotCopied] private Stack<DelayParticle>? _freeDelays;

    private DelayParticle RentShineDelay()
    {
        _freeDelays ??= new Stack<DelayParticle>();
        return _freeDelays.Count > 0 ? _freeDelays.Pop() : new DelayParticle(this);
    }

    // Half a second after a dust burst: a sparkle at the same point, and the burst leaves the budget. A
    // routine stopped by deactivation keeps its count. Reused through a free list: no routine per burst.
    private sealed class DelayParticle(SphereBehaviour owner) : IEnumerator<Wait>
    {
        private Vector3 _point;
        private int _step;
        private bool _rented;

        public DelayParticle Arm(Vector3 point)
        {
            _point = point;
            _step = 0;
            _rented = true;
            return this;
        }

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            switch (_step++)
            {
                case 0:
                    Current = Wait.Seconds(0.5f);
                    return true;
                case 1:
                    if (owner.poolShine is not null && owner.poolShine.TryInstantiate(out var shine)) shine.Init(1.5f, _point);
                    owner.particleCount--;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => _step = 0;

        // The scheduler disposes a routine once it ends or is stopped: it is free for the next burst.
        public void Dispose()
        {
            _step = 2;
            if (!_rented) return;
            _rented = false;
            owner._freeDelays?.Push(this);
        }
    }
}
