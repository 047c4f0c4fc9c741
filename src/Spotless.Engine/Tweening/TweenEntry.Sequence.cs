namespace Spotless.Engine;

/// <summary>One placed piece of a sequence: a nested tween or a callback at a time on the sequence's timeline.</summary>
internal struct SequenceItem
{
    public double start;
    public TweenEntry? tween;
    public Action? callback;
}

internal sealed partial class TweenEntry
{
    // Sequence state. The list is kept across pooling so a reused sequence allocates nothing.
    public readonly List<SequenceItem> items = new();
    public double seqDuration;
    public double lastInsertAt;   // where the last tween went in; Join places the next one there too
    public double playhead = -1;  // timeline position last shown; -1 before the first step
    public long lastLoop;

    public void Place(double at, TweenEntry child)
    {
        items.Add(new SequenceItem { start = at, tween = child });
        lastInsertAt = at;
        seqDuration = Math.Max(seqDuration, at + child.Span);
    }

    public void PlaceCallback(double at, Action callback)
    {
        items.Add(new SequenceItem { start = at, callback = callback });
        seqDuration = Math.Max(seqDuration, at);
    }

    /// <summary>Moves the timeline to <paramref name="tau"/> in loop <paramref name="loop"/>.</summary>
    private void MoveSequence(long loop, double tau)
    {
        int gen = generation;
        if (loop != lastLoop && playhead >= 0)
        {
            // Finish the previous loop in its own direction before the new one starts, so every nested
            // tween passes its end (or start) exactly once per loop even when a frame jumps over the turn.
            bool wasBack = loopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            double turn = wasBack ? 0 : seqDuration;
            Step(playhead, turn, gen);
            if (generation != gen) return;
            if (loopType == LoopType.Restart)
            {
                Step(seqDuration, 0, gen); // rewind: nested tweens back to their start values
                if (generation != gen) return;
                playhead = -1;             // so callbacks at 0 fire again
            }
            else playhead = wasBack ? -1 : seqDuration;
        }
        lastLoop = loop;
        Step(playhead, tau, gen);
        if (generation == gen) playhead = tau;
    }

    /// <summary>
    /// Forward: nested tweens in placement order, callbacks whose time lies in (a, b]. Backward (a yoyo
    /// return or a rewind): nested tweens in reverse order, no callbacks.
    /// </summary>
    private void Step(double a, double b, int gen)
    {
        if (b >= a)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.callback is not null)
                {
                    if (a < it.start && it.start <= b)
                    {
                        it.callback();
                        if (generation != gen) return;
                    }
                    continue;
                }
                var c = it.tween!;
                if (b < it.start || c.finishedInParent) continue;
                if (c.Evaluate(b - it.start))
                {
                    c.finishedInParent = true;
                    c.onComplete?.Invoke();
                    if (generation != gen) return;
                }
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                var c = it.tween;
                if (c is null || !c.started) continue;
                if (c.finishedInParent && b >= it.start + c.Span) continue;
                c.finishedInParent = false;
                c.Evaluate(Math.Max(0, b - it.start));
                if (generation != gen) return;
            }
        }
    }
}
