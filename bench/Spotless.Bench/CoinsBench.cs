/*
 * Plays the same sale twice in one host and reports the second. Build makes the scene by code in
 * the current world, so the services are set and the world is made current before it is called.
 * Sale fills the tanker, puts the player on the selling point and ticks until the money has come
 * in, sorting the bytes of the frames by what happened in them. Two counters drive that sorting:
 * haptic pulses stand for created coins, and the stored "Money" value shows arrivals. Both run on
 * from one sale to the next, so Sale works with differences.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Vorbel.Deformer;

namespace Spotless.Bench;

/// <summary>
/// A sale of 200 coins at the selling point, with the real coin resource: the managed bytes of every frame
/// from the entry until the last coin has paid, split into frames that create or start coins (a coin starts
/// in the frame after its creation; arrivals in those frames count there too), frames in which coins arrive,
/// and frames in which coins only fly.
/// </summary>
internal sealed class CoinsBench : IBenchmark
{
    /// <summary>
    /// Used as the seller's money level, as the amount that ends the loop and as the number of
    /// pulses Sale insists on.
    /// </summary>
    private const int Coins = 200;
    private const float Dt = 1f / 60f;

    public string Name => "coins";
    public string Description => "a 200-coin sale: bytes per created coin, per arrival and per flight-only frame";

    /// <summary>Counts pulses without storing them, so the count itself allocates nothing.</summary>
    private sealed class CountingHaptics : IHaptics
    {
        public int count;
        public void Pulse(HapticPulse strength) => count++;
    }

    public void Run()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetFloat("Money", 0f);
        using var host = new GameHost(new ContentLibrary(null, [typeof(DOMoney).Assembly]), new StoreSet(prefs, new MemorySaveFileStore()));
        var haptics = new CountingHaptics();
        host.World.Services.Set<IHaptics>(haptics);
        // A fixed seed makes random choices repeat from run to run, which keeps the byte counts
        // comparable.
        host.World.Services.Set<IRandom>(new SeededRandom(1));
        host.World.MakeCurrent();
        var (seller, tanker, player) = Build();
        host.Tick(Dt);

        Sale(host, seller, tanker, player, haptics, prefs); // warm-up: JIT, pools, the template's first build
        var r = Sale(host, seller, tanker, player, haptics, prefs);

        Console.WriteLine($"coins paid:          {r.Paid} of {Coins} over {r.Frames} frames");
        Console.WriteLine($"entry frame:         {r.EntryBytes} bytes (parking, drain and glass tweens, the sale routine)");
        Console.WriteLine($"per created coin:    {r.CreateBytes / (double)r.CreateCoins:F0} bytes ({r.CreateFrames} frames created or started {r.CreateCoins} coins)");
        Console.WriteLine($"per arriving coin:   {r.ArriveBytes / (double)Math.Max(1, r.ArriveCoins):F0} bytes ({r.ArriveFrames} frames paid {r.ArriveCoins} coins; counter text and destroy)");
        Console.WriteLine($"flight-only frames:  {r.QuietFrames} frames, {r.QuietBytes} bytes in all, {r.QuietMax} bytes at most in one frame");
    }

    /// <summary>
    /// The entry frame is in Frames but in none of the groups. CreateFrames also holds frames that
    /// merely started coins, and ArriveCoins leaves out coins that paid during create or start
    /// frames, so it can be lower than Paid.
    /// </summary>
    private record struct Result(int Paid, int Frames, long EntryBytes, long CreateBytes, int CreateFrames, int CreateCoins,
        long ArriveBytes, int ArriveFrames, int ArriveCoins, int QuietFrames, long QuietBytes, long QuietMax);

    private static Result Sale(GameHost host, SellCarController seller, TankerController tanker, PlayerController player,
        CountingHaptics haptics, MemoryKeyValueStore prefs)
    {
        // The second sale begins with the player still on the selling point. Moving it away and
        // ticking first makes the next placement a new entry.
        var outside = new Vector3(0, 1, 0);
        player.transform.position = outside;
        host.Tick(3, Dt);
        tanker.SetTanker(100f); // full: 1 × 200 × 100 / 100 coins
        float money0 = prefs.GetFloat("Money");
        int pulses0 = haptics.count;
        player.transform.position = seller.transform.position;
        var r = new Result();
        bool entered = false;
        int createdBefore = 0; // a coin starts (routine, first tween) in the frame after the one that created it
        // Ends when the full price is in, or after 2000 frames if it never arrives; Paid then
        // shows the shortfall.
        for (int frame = 0; frame < 2000 && prefs.GetFloat("Money") - money0 < Coins; frame++)
        {
            int pulses = haptics.count;
            float money = prefs.GetFloat("Money");
            // Read after the pulse and money values, so that fetching those is not charged to the
            // frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Tick(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int created = haptics.count - pulses;
            int arrived = (int)(prefs.GetFloat("Money") - money);
            r.Frames++;
            // The first frame in which the seller reports its trigger is set apart, and the
            // continue leaves createdBefore at 0. Frames before it can match a later case, but
            // they are not counted as quiet.
            if (!entered && seller.isTrigger) { entered = true; r.EntryBytes = bytes; continue; }
            // The order of the cases decides mixed frames. If 2 coins are created while 1 arrives,
            // all the bytes go to creation, CreateCoins grows by 2 and ArriveCoins stays as it
            // was.
            if (created > 0) { r.CreateBytes += bytes; r.CreateFrames++; r.CreateCoins += created; }
            else if (createdBefore > 0) { r.CreateBytes += bytes; r.CreateFrames++; } // the coin's Start: its routine and pop-up
            else if (arrived > 0) { r.ArriveBytes += bytes; r.ArriveFrames++; r.ArriveCoins += arrived; }
            else if (entered) { r.QuietFrames++; r.QuietBytes += bytes; r.QuietMax = Math.Max(r.QuietMax, bytes); }
            createdBefore = created;
        }
        r.Paid = (int)(prefs.GetFloat("Money") - money0);
        // The cost per coin rests on one pulse per created coin, so any other total stops the run
        // before a misleading figure is printed.
        if (haptics.count - pulses0 != Coins) throw new InvalidOperationException($"the sale created {haptics.count - pulses0} coins, expected {Coins}");
        host.Tick(200, Dt); // the sale ends; the machine unfolds
        return r;
    }

    private static (SellCarController Seller, TankerController Tanker, PlayerController Player) Build()
    {
        var cam = SceneObject.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 6, -8);
        cam.transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        SceneObject.Create("Game").AddComponent<GameManager>();
        SceneObject.Create("Vibration").AddComponent<VibrationManager>();

        // The grid's size and the 100 passed to SetTanker belong together: that amount fills the
        // tank while the capacity is 100, and a different vertex count would change the number of
        // coins in a sale.
        var dirt = SceneObject.Create("Dirt");
        dirt.tag = "DeformableMesh";
        dirt.AddComponent<MeshFilter>().sharedMesh = Shapes.Grid(20, 10, new Vector2(0.1f, 0.1f)); // 200 vertices: capacity 100
        dirt.AddComponent<MeshDeformer>();
        SceneObject.Create("Meshes").AddComponent<MeshManager>();

        var machine = SceneObject.Create("Machine").AddComponent<MachineActor>();
        var t = SceneObject.Create("Tanker");
        t.AddComponent<Rigidbody>().useGravity = false;
        var tanker = t.AddComponent<TankerController>();
        // The tanker and the player share one machine, so both act on the same state.
        tanker.machineActor = machine;
        var p = SceneObject.Create("Player");
        p.AddComponent<CharacterController>();
        var player = p.AddComponent<PlayerController>();
        player.machineActor = machine;

        var canvas = SceneObject.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var hudObject = SceneObject.Create("HUD", canvas.transform);
        var hud = hudObject.AddComponent<UIActor>();
        hudObject.AddComponent<UIData>();
        hudObject.AddComponent<StoreController>();
        var counter = SceneObject.Create("Counter", hudObject.transform);
        var rect = counter.AddComponent<UiRect>();
        rect.Set(new Vector2(1, 0), new Vector2(-120, 60), new Vector2(200, 80));
        hud.moneyMoveTarget = rect;
        hud.txtMoney = SceneObject.Create("Money", counter.transform).AddComponent<Text>();

        // The volume is 3 wide around x = 10 and so reaches from 8.5 to 11.5, well clear of the
        // waiting place at x = 0 in Sale.
        var s = SceneObject.Create("Selling point");
        s.transform.position = new Vector3(10, 1, 0);
        var volume = s.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(3, 3, 3);
        var seller = s.AddComponent<SellCarController>();
        // With the tank full, the level is paid out whole: 1 × 200 × 100 / 100 = 200 coins.
        seller.eachMoneyLevel = Coins;
        seller.meshGlass = SceneObject.Create("Glass", s.transform).AddComponent<SkinnedMeshRenderer>();
        return (seller, tanker, player);
    }
}
