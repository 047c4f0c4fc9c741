using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Template;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Autopilot;

// Litter and pay-to-open points: the autopilot picks up the litter the level's points still ask for and
// carries it to them, within a time budget per level so a point it cannot reach never holds up the finish.
public sealed partial class Autopilot
{
    /// <summary>Seconds of game time per level it spends on litter at most.</summary>
    public float litterBudget = 120f;

    [NotCopied] private float _litterTime;
    [NotCopied] private int _litterLoadId = -1;
    [NotCopied] private OpenableItem? _payPoint;
    // Room for a level's litter and points, so the first look in a level grows nothing mid-play.
    [NotCopied] private readonly List<StackableObject> _litter = new(128);
    [NotCopied] private readonly List<OpenableItem> _points = new(16);
    [NotCopied] private PlayerStack? _stack;

    /// <summary>Points paid and opened by this autopilot's carrying, over its whole run.</summary>
    public int PointsOpened { get; private set; }

    private void RefreshLitter()
    {
        int id = Scenes.ActiveScene.loadId;
        if (id == _litterLoadId) return;
        _litterLoadId = id;
        _litterTime = 0f;
        _payPoint = null;
        // FindAll adds to the list: without clearing, every level's litter and points stayed reachable here.
        _litter.Clear();
        _points.Clear();
        Objects.FindAll(_litter);
        Objects.FindAll(_points);
        _opened.EnsureCapacity(_points.Count);
        _stack = _level.player.Alive() ? _level.player.GetComponent<PlayerStack>() : null;
    }

    /// <summary>Walks to a point it can pay, else to the nearest litter a point still needs; false when neither.</summary>
    private bool ChooseLitterGoal()
    {
        RefreshLitter();
        if (!_stack.Alive() || _points.Count == 0 || _litterTime > litterBudget) return false;
        var at = _level.player!.transform.position;
        foreach (var p in _points)
        {
            if (!p.Alive() || p.isOpened) continue;
            if (!Ready(p)) continue;
            _payPoint = p;
            Go(Goal.Pay, PayTarget(p, at));
            _litterTime += Time.deltaTime;
            return true;
        }
        _payPoint = null;
        StackableObject? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var item in _litter)
        {
            if (!item.Alive() || item.isCollect || Needed(item.stackableType) <= 0) continue;
            var p = item.transform.position;
            if (_unstick.avoid is { } a && Flat(p - a).LengthSquared() < 1.5f * 1.5f) continue;
            float d = Flat(p - at).LengthSquared();
            if (d < best) { best = d; nearest = item; }
        }
        if (nearest is null) return false;
        Go(Goal.Pick, nearest.transform.position);
        _litterTime += Time.deltaTime;
        return true;
    }

    // Worth walking to: it takes something carried, and the stack holds all it still asks for of every kind
    // (or no more of that kind lies about), so the point is paid in one visit.
    private bool Ready(OpenableItem p)
    {
        bool gives = false;
        foreach (var e in p.costItems)
        {
            if (e.tempCost <= 0) continue;
            int carried = Carried(e.stackableType);
            if (carried > 0 && _stack!.ItemControl(e.stackableType).Alive()) gives = true;
            if (carried < e.tempCost && LyingAbout(e.stackableType)) return false;
        }
        return gives;
    }

    private int Carried(StackableType kind)
    {
        int n = 0;
        foreach (var item in _litter)
            if (item.Alive() && item.isCollect && item.openable is null && item.stackableType == kind) n++;
        return n;
    }

    private bool LyingAbout(StackableType kind)
    {
        foreach (var item in _litter)
            if (item.Alive() && !item.isCollect && item.stackableType == kind) return true;
        return false;
    }

    // What the unopened points still ask for of a kind, less what is already carried (or jumping on).
    private int Needed(StackableType kind)
    {
        int asked = 0;
        foreach (var p in _points)
        {
            if (!p.Alive() || p.isOpened) continue;
            foreach (var e in p.costItems)
                if (e.stackableType == kind && e.tempCost > 0) asked += e.tempCost;
        }
        return asked - Carried(kind);
    }

    // A spot inside the point's trigger on the player's side, clear of the point's own model.
    private Vector3 PayTarget(OpenableItem p, Vector3 from)
    {
        var c = ZoneCenter(p);
        var box = p.GetComponent<Collider>();
        float reach = 1.2f;
        if (box.Alive())
        {
            var e = box.bounds.extents;
            reach = MathF.Max(0.5f, MathF.Min(e.X, e.Z) - 0.3f);
        }
        var d = Flat(from - c);
        return d.LengthSquared() < 1e-6f ? c : c + Vector3.Normalize(d) * reach;
    }

    /// <summary>Standing in a point's volume while it takes the litter: no need to push on.</summary>
    private bool PayingNow() => _goal == Goal.Pay && _payPoint.Alive() && _payPoint.takeItemState;

    /// <summary>Presses the litter tip's button once a player would have read it; true while it is open.</summary>
    private bool HandleLitterTip()
    {
        var tip = _level.litterTip;
        if (!tip.Alive() || !tip.isShowing) return false;
        _panelTime += Time.deltaTime;
        if (_panelTime < completionLinger) return true;
        PressClosing(tip.panel!, nameof(Template.Tutorial.CloseTutorial));
        return true;
    }

    /// <summary>Counts the points that opened since the last frame (they leave a tenth of a second later).</summary>
    private void CountOpened()
    {
        foreach (var p in _points)
            if (p.Alive() && p.isOpened && _opened.Add(p)) PointsOpened++;
    }

    [NotCopied] private readonly HashSet<OpenableItem> _opened = new(16);
}
