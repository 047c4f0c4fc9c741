using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Game.Autopilot;

/// <summary>
/// Plays the game the way a player would, for bots, CI and playthrough tests: it steers the stick (through
/// <see cref="InputState.moveOverride"/>, never by moving the player itself) to the nearest dirt that is left,
/// cleans until the tanker is full, sells it, walks into the upgrade zone and buys the cheapest upgrade it can
/// afford, walks into the finish zone once the level is at least 70 % clean and presses the next-level button.
/// Heavy mud that holds it to a crawl makes it buy POWER on its next visit to the upgrade zone; on a bonus
/// level it walks from pickup to pickup, the nearest first, and then into the finish zone. In a street with
/// pay-to-open points it picks up the litter they ask for and carries it to them before going on.
/// It lives on a persistent object and finds each level's objects again after a level load.
/// </summary>
[InputDriver]
public sealed partial class Autopilot : Behaviour
{
    public enum Goal { Idle, Clean, Sell, Upgrade, Finish, Pick, Pay }

    /// <summary>Share of the level's dirt (0–1) at which it heads for the finish zone.</summary>
    public float finishShare = 0.70f;
    /// <summary>Seconds it reads the completion card before it presses the next-level button, as a player would.</summary>
    public float completionLinger = 1.5f;
    /// <summary>How long it keeps after one dirt point before it looks for the nearest again, in seconds.</summary>
    public float retargetInterval = 1.5f;

    [NotCopied] private readonly Level _level = new();
    [NotCopied] private Goal _goal;
    [NotCopied] private Vector3 _target;
    [NotCopied] private float _retargetTimer;
    [NotCopied] private bool _upgradedSinceSale;
    [NotCopied] private bool _sawSale;
    [NotCopied] private bool _boughtThisVisit;
    // Heavy mud slowed the walk since the last power purchase: the next upgrade is POWER.
    [NotCopied] private bool _wantPower;
    [NotCopied] private float _panelTime;
    [NotCopied] private Vorbel.Deformer.MeshDeformer? _dirtSurface;
    [NotCopied] private int _dirtVertex;
    [NotCopied] private BonusMoney? _pickup;
    [NotCopied] private readonly Unstick _unstick = new();

    public Goal CurrentGoal => _goal;
    public Vector3 CurrentTarget => _target;

    /// <summary>Puts an autopilot on a persistent object of the current world.</summary>
    public static Autopilot Attach()
    {
        var o = SceneObject.Create("Autopilot");
        Objects.DontDestroyOnLoad(o);
        return o.AddComponent<Autopilot>();
    }

    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();

    private static void Release()
    {
        var w = GameWorld.Current;
        if (w is not null) w.Input.moveOverride = null;
    }

    protected override void Update()
    {
        var input = GameWorld.Current!.Input;
        _level.Refresh();
        if (!_level.player.Alive())
        {
            input.moveOverride = Vector2.Zero;
            return;
        }
        if (HandlePanels())
        {
            input.moveOverride = Vector2.Zero;
            return;
        }
        if (_level.difficulty.Alive() && _level.difficulty.IsSlowed) _wantPower = true;
        if (_level.bonus.Alive()) ChooseBonusGoal();
        else ChooseGoal();
        CountOpened();
        input.moveOverride = PayingNow() ? Vector2.Zero : Steer();
    }

    /// <summary>Presses what an open panel offers; true while a panel holds the player.</summary>
    private bool HandlePanels()
    {
        var consent = _level.consent;
        if (consent.Alive() && consent.panel.Alive() && consent.panel.activeInHierarchy)
        {
            // A player reads the privacy note and accepts it before anything else.
            var accept = consent.panel.GetComponentInChildren<Button>();
            if (accept.Alive() && accept.interactable) Press(accept);
            return true;
        }
        if (HandleLitterTip()) return true;
        var ui = _level.ui;
        if (!ui.Alive()) return false;
        if (ui.pnl_Completed.Alive() && ui.pnl_Completed.activeInHierarchy)
        {
            _panelTime += Time.deltaTime;
            var next = ui.completedBtn;
            if (_panelTime >= completionLinger && next.Alive() && next.interactable && next.isActiveAndEnabled) Press(next);
            return true;
        }
        if (ui.pnl_Upgrade.Alive() && ui.pnl_Upgrade.activeInHierarchy)
        {
            // One purchase a visit, then close the panel, which releases the player.
            _panelTime += Time.deltaTime;
            bool waiting = false;
            if (!_boughtThisVisit && BuyCheapest(out waiting)) _boughtThisVisit = true;
            else if (!_boughtThisVisit && waiting && _panelTime < 3f) return true;
            else { CloseUpgradePanel(ui); _upgradedSinceSale = true; }
            return true;
        }
        _boughtThisVisit = false;
        _panelTime = 0f;
        return false;
    }

    /// <summary>
    /// The first button the autopilot could not press (not drawn, no area, or covered), with why; null while
    /// every press went through. A player would be stuck at that button too.
    /// </summary>
    public string? unpressable { get; private set; }

    /// <summary>
    /// Taps the centre of the button's drawn rectangle through the input, as a player would: the UI's hit test
    /// decides what is pressed, and a recording carries the tap, so the run replays without the autopilot.
    /// </summary>
    private void Press(Button button)
    {
        var world = GameWorld.Current!;
        if (world.Ui.TryGetTapPoint(button, out var at, out var why)) { world.Input.Tap(at); return; }
        if (unpressable is not null) return;
        unpressable = why;
        world.Log.Error($"Autopilot: {why}");
    }

    // Presses the first usable button under the panel that calls the method; the search list is kept, so a
    // panel handled every frame allocates nothing.
    private bool PressClosing(SceneObject panel, string method)
    {
        var buttons = _buttons;
        buttons.Clear();
        panel.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
            foreach (var call in b.onClick.calls)
                if (call.method == method && b.interactable && b.isActiveAndEnabled) { buttons.Clear(); Press(b); return true; }
        buttons.Clear();
        return false;
    }

    [NotCopied] private readonly List<Button> _buttons = new(16);

    /// <summary>Presses the panel's close button (the one that calls <see cref="UIActor.UpgradeBtn"/>).</summary>
    private void CloseUpgradePanel(UIActor ui)
    {
        if (PressClosing(ui.pnl_Upgrade!, nameof(UIActor.UpgradeBtn))) return;
        // A panel without one could never close for a player either.
        if (unpressable is null)
        {
            unpressable = $"the upgrade panel '{ui.pnl_Upgrade!.path}' has no close button";
            GameWorld.Current!.Log.Error($"Autopilot: {unpressable}");
        }
    }

    private void ChooseGoal()
    {
        var sell = _level.sell;
        bool selling = sell.Alive() && sell.isTrigger;
        if (selling)
        {
            // A sale is running: the player is parked; afterwards a new sale cycle begins.
            _sawSale = true;
            _goal = Goal.Idle;
            return;
        }
        if (_sawSale) { _sawSale = false; _upgradedSinceSale = false; }

        var player = _level.player!;
        bool tankerFull = player.TankerFull() && player.GetTankerFullValue() >= 1f;
        bool hasDirtInTanker = player.TankerFull();
        float share = sell.Alive() ? sell.tankerTotalValue : 0f;

        // A point taking the litter gets it all before the cleaner walks on, even to sell.
        if (PayingNow() && ChooseLitterGoal()) return;
        if (tankerFull && sell.Alive()) { Go(Goal.Sell, ZoneCenter(sell)); return; }
        if (ChooseLitterGoal()) return;
        if (share >= finishShare && _level.finish.Alive() && _level.finish.CanNextLevel())
        {
            Go(Goal.Finish, ZoneCenter(_level.finish));
            return;
        }
        if (!_upgradedSinceSale && _level.upgrade.Alive() && NextPrice() <= Money() && !Avoided(ZoneCenter(_level.upgrade)))
        {
            Go(Goal.Upgrade, ZoneCenter(_level.upgrade));
            return;
        }
        _retargetTimer -= Time.deltaTime;
        if (_goal != Goal.Clean || _retargetTimer <= 0f || ReachedDirt())
        {
            _retargetTimer = retargetInterval;
            if (_level.NearestDirt(_level.NozzlePosition(), player.transform.position, _unstick.avoid, out var dirt, out _dirtSurface, out _dirtVertex)) Go(Goal.Clean, dirt);
            else if (hasDirtInTanker && sell.Alive()) Go(Goal.Sell, ZoneCenter(sell));
            else if (_level.finish.Alive()) Go(Goal.Finish, ZoneCenter(_level.finish));
            else _goal = Goal.Idle;
        }
    }

    /// <summary>A bonus level: the nearest pickup left, then the finish zone.</summary>
    private void ChooseBonusGoal()
    {
        _retargetTimer -= Time.deltaTime;
        if (_goal == Goal.Clean && _retargetTimer > 0f && _pickup.Alive() && !_pickup.isTrigger) return;
        _retargetTimer = retargetInterval;
        if (_level.NearestPickup(_level.player!.transform.position, _unstick.avoid, out _pickup)) Go(Goal.Clean, _pickup!.transform.position);
        else if (_level.finish.Alive()) Go(Goal.Finish, ZoneCenter(_level.finish));
        else _goal = Goal.Idle;
    }

    // The target vertex was taken (by the nozzle passing over it, or along with its neighbours).
    private bool ReachedDirt() => !_dirtSurface.Alive() || _dirtSurface.IsCollected(_dirtVertex);

    private void Go(Goal goal, Vector3 target)
    {
        if (goal != _goal || Vector3.DistanceSquared(target, _target) > 0.01f) _unstick.Reset();
        _goal = goal;
        _target = target;
    }

    /// <summary>
    /// Stick axes toward the target: x is world +x, y is world +z (the follow camera looks along +z). The
    /// cleaner walks straight at a dirt point and the nozzle, a metre ahead, sweeps over it on the way; the
    /// floor head only touches down while walking, so the stick stays pushed, eased only for sharp turns.
    /// </summary>
    private Vector2 Steer()
    {
        if (_goal == Goal.Idle) return Vector2.Zero;
        var t = _level.player!.transform;
        var pos = t.position;
        var d = Flat(_target - pos);
        float dist = d.Length();
        if (dist < 1e-4f) return Vector2.Zero;
        var dir = d / dist;
        var facing = Flat(t.forward);
        float along = facing.LengthSquared() > 1e-6f ? Vector3.Dot(Vector3.Normalize(facing), dir) : 1f;
        // The walk never turns toward a stick exactly behind the facing: ask for a quarter turn first.
        if (along < -0.95f) dir = new Vector3(dir.Z, 0f, -dir.X);
        dir = _unstick.Adjust(pos, dir, _target, Time.deltaTime);
        float push = along > 0.3f ? 1f : 0.6f;
        return new Vector2(dir.X, dir.Z) * push;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    // A target it gave up walking to (round obstacles it could not pass) until another one replaces it.
    private bool Avoided(Vector3 target) => _unstick.avoid is { } a && Flat(target - a).LengthSquared() < 1f;

    private Vector3 ZoneCenter(Behaviour zone) => _level.ZoneCenter(zone);

    private float Money() => _level.data.Alive() ? _level.data.GetMoney() : 0f;
}
