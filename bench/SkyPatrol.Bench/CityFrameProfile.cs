/*
 * Drives the city frame benchmark from the console: the words on the command line pick one mode,
 * and each mode prints its findings. Except for the time-mode allocation run, which builds a host
 * of its own, every mode works on one CityFrameBench whose Setup has to run before its Host or
 * BareEngine is touched. The checks and the ray timing then read that benchmark's game side, while
 * the timing modes step either side through Measure and Alternate, time the broad-phase filter and
 * end with a description of both worlds. All of them advance the same live scene, so what a later
 * measurement sees depends on the frames run before it.
 */
using System.Diagnostics;
using Jitter2;

namespace SkyPatrol.Bench;

/// <summary>
/// A console run of the city frame benchmark's two sides for profiling:
/// `profile [frames] [game|bare|both|rays|bodies|census|fingerprint|allocs|allocs-timed]`
/// (`rays`: the cost of one wheel ray through the short-ray grid against the engine's tree; `bodies`: a
/// fingerprint of every body's pose and velocity; NOGRID=1 in the environment runs the game side without
/// the grid, GRIP=N with N grip passes).
/// Prints the mean time per frame of each side and the engine's own stage timings, so a profiler
/// (or an instruction counter) can be pointed at one side without the benchmark harness around it.
/// </summary>
internal static class CityFrameProfile
{
    public static void Run(string[] args)
    {
        // The first argument is the command's own name, so the frame count is the second and the
        // mode the third. Text that is not a whole number throws here, before any scene is built.
        var frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        var which = args.Length > 2 ? args[2] : "both";
        // Handled before the benchmark is built, because this mode needs a host whose saved mode
        // is set before the scene loads, which Setup does not do.
        if (which == "allocs-timed")
        {
            TimedModeAllocations(frames);
            return;
        }

        var bench = new CityFrameBench();
        bench.Setup();
        // Set after Setup, so the switch governs only the frames stepped from here on and not the
        // warm-up. The variable's presence is what counts: NOGRID=0 turns the grid off just as
        // NOGRID=1 does.
        bench.Host.Game.Physics.UseShortRayGrid = Environment.GetEnvironmentVariable("NOGRID") is null;
        if (Environment.GetEnvironmentVariable("GRIP") is { Length: > 0 } grip)
        {
            bench.Host.Game.Physics.WheelIterations = int.Parse(grip, System.Globalization.CultureInfo.InvariantCulture);
        }

        // These three only advance or inspect the game side. The bare world gets no steps beyond
        // those of Setup.
        if (which is "census" or "fingerprint" or "allocs")
        {
            RunCheck(which, frames, bench);
            bench.Cleanup();
            return;
        }

        var gameWorld = bench.Host.Game.Physics.Engine;
        if (which == "bodies")
        {
            for (var i = 0; i < frames; i++)
            {
                bench.GameFrame();
            }

            // FNV-1a over the bits of every body's pose and velocity: the same in every run of the same code.
            var hash = 14695981039346656037UL;
            // Folds a float in as one 32-bit word, while Fnv below goes byte by byte, so the
            // hashes of `bodies` and `fingerprint` cannot be compared with each other.
            void Add(float f)
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }

            // The hash depends on order: the same poses visited in another order give another
            // value, so a change in how objects are listed shows up here as well as a change in
            // motion.
            foreach (var rb in bench.Host.Game.FindObjectsOfType<SkyPatrol.Platform.Physics.Rigidbody>())
            {
                var (p, q, v) = (rb.Transform.Position, rb.Transform.Rotation, rb.Velocity);
                foreach (var f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z })
                {
                    Add(f);
                }
            }

            Console.WriteLine($"bodies' fingerprint after {frames} more frames: {hash:X16}");
            return;
        }

        if (which == "rays")
        {
            RayMicro(bench);
            return;
        }

        // A mode word that matches nothing skips both measurements but still gets the filter
        // timing and the two descriptions below.
        if (which is "both" or "bare")
        {
            Measure("bare", frames, bench.Bare, bench.BareEngine);
        }

        if (which is "both" or "game")
        {
            Measure("game", frames, bench.GameFrame, gameWorld);
        }

        if (which == "both")
        {
            Alternate(frames, bench);
        }

        // Wraps the game's filter for a run of its own, since two clock readings per pair would
        // inflate the plain measurement above. The wrapper returns the inner filter's answers, so
        // the same pairs go on to contact search. With 2000 frames this run takes 500.
        var timed = new TimedFilter(gameWorld.BroadPhaseFilter!);
        gameWorld.BroadPhaseFilter = timed;
        Measure("game (filter timed)", frames / 4, bench.GameFrame, gameWorld);
        Console.WriteLine($"filter: {timed.Calls / (frames / 4.0):F1} calls a frame, {timed.Ticks * 1e6 / Stopwatch.Frequency / (frames / 4.0):F1} us a frame");
        // Puts the game's own filter back, so the wrapper covers that one measurement only.
        gameWorld.BroadPhaseFilter = timed.Inner;

        Describe("bare", bench.BareEngine);
        Describe("game", gameWorld);
        bench.Cleanup();
    }

    /// <summary>
    /// Times the wheel rays alone. They are gathered once and the world is not stepped in between,
    /// so all rounds cast the very same rays against the same scene.
    /// </summary>
    private static void RayMicro(CityFrameBench bench)
    {
        var game = bench.Host.Game;
        var physics = game.Physics;
        var wheels = game.FindObjectsOfType<SkyPatrol.Platform.Physics.WheelCollider>();
        var rays = new List<(System.Numerics.Vector3 Top, System.Numerics.Vector3 Down, float Reach, Jitter2.Dynamics.RigidBody Body)>();
        foreach (var w in wheels)
        {
            // A wheel without a body is left out. The reach, suspension distance plus radius, is
            // worked out as the bare world does for its own wheel rays.
            if (w.Body is { } b)
            {
                rays.Add((w.Transform.TransformPoint(w.Center), -w.Transform.Up, w.SuspensionDistance + w.Radius, b.Rigid));
            }
        }

        physics.BeginShortRayPass();
        // Each way runs twice, in turn, so the cost of first calls and cold caches shows as a gap
        // between two lines of the same kind instead of passing for a gain of the grid.
        foreach (var useGrid in new[] { false, true, false, true })
        {
            physics.UseShortRayGrid = useGrid;
            var hits = 0;
            var sw = Stopwatch.StartNew();
            for (var r = 0; r < 5000; r++)
            {
                foreach (var (top, down, reach, body) in rays)
                {
                    // Counting hits uses each cast's result and also checks the two ways against
                    // each other: tree and grid should print the same number.
                    hits += physics.CastRay(top, down, reach, ~0, body, false, out _) ? 1 : 0;
                }
            }

            // Milliseconds times 1e6 are nanoseconds, shared among all casts: 100 rays make
            // 500,000 casts, so 50 ms come to 100 ns each. Hits are divided by the 5000 passes to
            // give those of a single pass.
            Console.WriteLine($"{(useGrid ? "short-ray grid" : "engine's tree")}: {sw.Elapsed.TotalMilliseconds * 1e6 / (5000.0 * rays.Count):F0} ns a wheel ray, {hits / 5000} of {rays.Count} hit");
        }

        physics.EndShortRayPass();
    }

    /// <summary>
    /// census: the live behaviours by type and the lifecycle calls each overrides; fingerprint: a hash of
    /// where every traffic car and the player are after the frames (the same before and after a change to
    /// the loop means the game played the same); allocs: the bytes allocated by each of the frames after a warm-up.
    /// </summary>
    private static void RunCheck(string which, int frames, CityFrameBench bench)
    {
        var game = bench.Host.Game;
        if (which == "census")
        {
            var byType = new Dictionary<string, int>();
            foreach (var o in game.AllObjects)
            {
                foreach (var c in o.Components)
                {
                    if (c is SkyPatrol.Platform.Core.Behaviour b)
                    {
                        // The key holds the callbacks and the inactive mark besides the type name,
                        // so one type can fill several rows, for instance one for its active
                        // instances and one for the inactive.
                        var key = $"{b.GetType().Name} [{b.Callbacks}]{(b.IsActiveAndEnabled ? string.Empty : " (inactive)")}";
                        byType[key] = byType.GetValueOrDefault(key) + 1;
                    }
                }
            }

            Console.WriteLine($"behaviours {game.BehaviourCount}, objects {game.AllObjects.Count}, routines {game.Routines.RoutineCount}, delayed calls {game.Routines.DelayedCallCount}");
            foreach (var kv in byType.OrderByDescending(kv => kv.Value))
            {
                Console.WriteLine($"  {kv.Value,6} {kv.Key}");
            }

            // Climbs to the root first, then appends names on the way back, giving
            // root/child/leaf.
            static string PathOf(SkyPatrol.Platform.Core.Transform t) => t.Parent is null ? t.Name : PathOf(t.Parent) + "/" + t.Name;
            var wa = game.FindObjectsOfType<SkyPatrol.Game.Gameplay.WheelAlignment>();
            // A sample from both ends of the list. With fewer than four wheel models some are
            // printed twice.
            foreach (var w in wa.Take(2).Concat(wa.TakeLast(2)))
            {
                Console.WriteLine($"  wheel model {PathOf(w.Transform)} follows {(w.correspondingCollider is { } c ? PathOf(c.Transform) : "-")}");
            }

            // The census needs at least one traffic car in the scene, with at least one waypoint
            // on its path.
            var ai = game.FindObjectOfType<SkyPatrol.Game.Traffic.AICarDriving>()!;
            Console.WriteLine($"  car {PathOf(ai.Transform)}, COM {(ai.COM is { } com ? PathOf(com) : "-")}, path {ai.Path.Count} waypoints, first {PathOf(ai.Path[0])}");
            return;
        }

        if (which == "fingerprint")
        {
            for (var i = 0; i < frames; i++)
            {
                bench.GameFrame();
            }

            // FNV-1a over the bits, the same in every run (the framework's hash is seeded per process).
            var hash = new Fnv();
            var cars = game.FindObjectsOfType<SkyPatrol.Game.Traffic.AICarDriving>();
            foreach (var car in cars)
            {
                var p = car.Transform.Position;
                hash.Add(p.X);
                hash.Add(p.Y);
                hash.Add(p.Z);
                // Hashed beside the position, so two runs with cars in the same places still
                // differ if a car's currentObj does.
                hash.Add(car.currentObj);
            }

            var player = game.FindObjectOfType<SkyPatrol.Game.Gameplay.PlayArea>()!.Car!.Transform.Position;
            hash.Add(player.X);
            hash.Add(player.Y);
            hash.Add(player.Z);
            // The R format prints floats so that they read back exactly, which lets the player's
            // place be compared between runs to the last bit.
            Console.WriteLine($"fingerprint after {frames} frames: {cars.Count} cars, player at {player.X:R} {player.Y:R} {player.Z:R}, first car at {cars[0].Transform.Position}, hash {hash.Value:X16}");
            return;
        }

        // Warm-up on top of Setup's frames, to keep one-time costs such as first calls and growing
        // buffers out of the count.
        for (var i = 0; i < 500; i++)
        {
            bench.GameFrame();
        }

        var total = 0L;
        var allocating = new List<(int Frame, long Bytes)>();
        for (var i = 0; i < frames; i++)
        {
            // The counter covers this thread only; bytes allocated on other threads are not in the
            // figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            bench.GameFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes != 0)
            {
                // Added after the second reading and before the next frame's first, so the list's
                // own growth is never charged to a frame.
                allocating.Add((i, bytes));
            }
        }

        Console.WriteLine($"allocs: {(double)total / frames:F3} B/frame over {frames} frames, {allocating.Count} frames allocated: {string.Join(", ", allocating.Take(40).Select(a => $"{a.Frame}:{a.Bytes}"))}");
    }

    /// <summary>
    /// The bytes of steady frames of "Main" in time mode (the countdown on screen), built as the benchmark
    /// builds its scene: all traffic on, the player driving at 40 km/h.
    /// </summary>
    private static void TimedModeAllocations(int frames)
    {
        SkyPatrol.Game.GameStatics.ResetAll();
        using var host = new SkyPatrol.Platform.Hosting.HeadlessHost(frameTime: 0.01f);
        // Stored before the scene loads, so that code reading the mode during loading or the first
        // steps already finds it.
        host.Game.Store.SetInt(SkyPatrol.Game.Gameplay.SavedKeys.Mode, 1);
        SkyPatrol.Game.Content.GameContent.Register(host.Game);
        host.Game.Scenes.LoadNow(SkyPatrol.Game.Content.LevelScene.Name);
        host.Step(2);
        var level = host.Game.FindObjectOfType<SkyPatrol.Game.Gameplay.PlayArea>()!;
        var car = level.CarControl!;
        car.ReadInput = false;
        car.MaxSpeed = 40f;
        car.Throttle = 1f;
        host.Step(3);
        foreach (var t in host.Game.FindObjectsOfType<SkyPatrol.Game.Gameplay.Trigger>())
        {
            t.AICars?.SetActive(true);
        }

        // Eleven seconds of game time at 0.01 s a frame, equal to Setup's 600 steps and the 500
        // warm-up frames of `allocs` together.
        host.Step(1100);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var startText = level.timeText!.Value;
        var allocating = 0;
        for (var i = 0; i < frames; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            // Counts frames that allocated at all, while the outer readings give the total: a few
            // large allocations and a steady trickle can have the same mean.
            allocating += GC.GetAllocatedBytesForCurrentThread() != b0 ? 1 : 0;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The countdown at start and end shows whether the clock was really running during the
        // measured frames.
        Console.WriteLine($"allocs in time mode: {(double)bytes / frames:F3} B/frame over {frames} frames ({allocating} frames allocated), countdown {startText} to {level.timeText.Value}");
    }

    private sealed class Fnv
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        /// <summary>
        /// Hashes the bits and not the number, so even 0 and -0, which compare equal, give
        /// different hashes.
        /// </summary>
        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

        public void Add(int v)
        {
            // Takes the low byte first by shifting, so the result does not hang on the machine's
            // byte order: 258 goes in as 2, 1, 0, 0. The product is meant to wrap at 64 bits.
            for (var i = 0; i < 4; i++)
            {
                Value = (Value ^ (byte)(v >> (8 * i))) * 1099511628211UL;
            }
        }
    }

    /// <summary>
    /// The step passed in must advance the world passed in, once per call, because that world's
    /// timings are read and summed after each call. The printed time per frame also includes this
    /// summing.
    /// </summary>
    private static void Measure(string name, int frames, Action step, World world)
    {
        var stages = new double[(int)World.Timings.Last];
        var tree = new double[(int)Jitter2.Collision.DynamicTree.Timings.Last];
        long moved = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            step();
            var t = world.DebugTimings;
            for (var k = 0; k < stages.Length; k++)
            {
                stages[k] += t[k];
            }

            moved += world.DynamicTree.UpdatedProxyCount;
            var tt = world.DynamicTree.DebugTimings;
            for (var k = 0; k < tree.Length; k++)
            {
                tree[k] += tt[k];
            }
        }

        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{name}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us/frame, {(double)bytes / frames:F1} B/frame, {(double)moved / frames:F1} proxies reinserted a step");
        for (var k = 0; k < stages.Length; k++)
        {
            // The sums are in milliseconds, so 300 ms over 2000 frames print as 150 us.
            Console.WriteLine($"  {(World.Timings)k,-18} {stages[k] * 1000 / frames,8:F1} us");
        }

        for (var k = 0; k < tree.Length; k++)
        {
            Console.WriteLine($"  tree {(Jitter2.Collision.DynamicTree.Timings)k,-18} {tree[k] * 1000 / frames,8:F1} us");
        }
    }

    /// <summary>Short alternating runs of the two sides, so a machine busy with other work weighs on both alike.</summary>
    private static void Alternate(int frames, CityFrameBench bench)
    {
        const int Round = 50;
        var game = new List<double>();
        var bare = new List<double>();
        // Whole rounds only: 2000 frames give 40 rounds a side, and 2030 give 40 too. At least 50
        // frames are needed, as the medians below have to find one round.
        for (var r = 0; r < frames / Round; r++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Round; i++)
            {
                bench.Bare();
            }

            var t1 = Stopwatch.GetTimestamp();
            for (var i = 0; i < Round; i++)
            {
                bench.GameFrame();
            }

            var t2 = Stopwatch.GetTimestamp();
            bare.Add((t1 - t0) * 1e6 / Stopwatch.Frequency / Round);
            game.Add((t2 - t1) * 1e6 / Stopwatch.Frequency / Round);
        }

        // Each game round is divided by the bare round run just before it, and the median is taken
        // of those ratios, so a slow spell that hits both cancels out. With 40 rounds the sorted
        // places read are 10, 20 and 30.
        var ratios = game.Zip(bare, (g, b) => g / b).Order().ToList();
        Console.WriteLine($"alternating rounds of {Round}: game median {game.Order().ElementAt(game.Count / 2):F1} us, bare median {bare.Order().ElementAt(bare.Count / 2):F1} us, ratio median {ratios[ratios.Count / 2]:F2} (quartiles {ratios[ratios.Count / 4]:F2}-{ratios[ratios.Count * 3 / 4]:F2})");
    }

    private sealed class TimedFilter(Jitter2.Collision.IBroadPhaseFilter inner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public Jitter2.Collision.IBroadPhaseFilter Inner => inner;

        public long Calls { get; private set; }

        /// <summary>
        /// Raw Stopwatch ticks, which Run turns into microseconds.
        /// </summary>
        public long Ticks { get; private set; }

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB)
        {
            var t = Stopwatch.GetTimestamp();
            var r = inner.Filter(proxyA, proxyB);
            Ticks += Stopwatch.GetTimestamp() - t;
            Calls++;
            return r;
        }
    }

    private static void Describe(string name, World world)
    {
        var d = world.RawData;
        int ccd = 0, kinematic = 0, statics = 0, active = 0;
        foreach (var b in world.RigidBodies)
        {
            ccd += b.EnableCcd ? 1 : 0;
            kinematic += b.MotionType == Jitter2.Dynamics.MotionType.Kinematic ? 1 : 0;
            statics += b.MotionType == Jitter2.Dynamics.MotionType.Static ? 1 : 0;
            active += b.IsActive ? 1 : 0;
        }

        double speed = 0;
        foreach (var b in world.RigidBodies)
        {
            speed += b.IsActive && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? b.Velocity.Length() : 0;
        }

        // The divisor is at least 1, so a world where everything sleeps prints 0 and not NaN.
        Console.WriteLine($"{name}: mean speed of the active bodies {speed / Math.Max(active, 1):F2} m/s");
        var triggers = 0;
        var shapes = new Dictionary<string, int>();
        foreach (var p in world.DynamicTree.Proxies)
        {
            // Only the game's collider shapes match, so the bare world reports 0 here; its sensors
            // appear in the shape list as TriggerBox or, when mounted on a car, T:TriggerBox.
            triggers += p is SkyPatrol.Platform.Physics.ColliderShape { IsTrigger: true } ? 1 : 0;
            var n = p is Jitter2.Collision.Shapes.TransformedShape ts ? "T:" + ts.OriginalShape.GetType().Name : p.GetType().Name;
            shapes[n] = shapes.GetValueOrDefault(n) + 1;
        }

        var kinds = new Dictionary<string, int>();
        world.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            // Anything that is not a shape on a static body counts as moving, kinematic bodies
            // included.
            static string Kind(Jitter2.Collision.IDynamicTreeProxy p) =>
                (p is SkyPatrol.Platform.Physics.ColliderShape { IsTrigger: true } ? "trig-" : string.Empty) +
                (p is Jitter2.Collision.Shapes.RigidBodyShape { RigidBody.MotionType: Jitter2.Dynamics.MotionType.Static } ? "static" : "moving");
            // Puts the two names in ordinal order, so a pair counts under one key whichever way
            // round it comes: static with moving is "moving/static" both times.
            var k = string.CompareOrdinal(Kind(a), Kind(b)) < 0 ? Kind(a) + "/" + Kind(b) : Kind(b) + "/" + Kind(a);
            kinds[k] = kinds.GetValueOrDefault(k) + 1;
        });
        Console.WriteLine($"{name}: updated proxies {world.DynamicTree.UpdatedProxyCount}, pair kinds {string.Join(", ", kinds.Select(kv => kv.Key + "=" + kv.Value))}");
        Console.WriteLine($"{name}: ccd {ccd}, kinematic {kinematic}, static {statics}, active(IsActive) {active}, trigger shapes {triggers}, pairs {world.DynamicTree.HashSetInfo}, shapes {string.Join(", ", shapes.Select(kv => kv.Key + "=" + kv.Value))}");
        Console.WriteLine($"{name}: bodies {world.RigidBodies.Count} (active {d.ActiveRigidBodies.Length}), contacts {d.ActiveContacts.Length} active / {d.Contacts.Length}, proxies {world.DynamicTree.Proxies.Count}, islands {world.Islands.Count}, substeps {world.SubstepCount}, iterations {world.SolverIterations}");
    }
}
