/*
 * Measures how the truck drives by running scripted trips on a headless host and printing the
 * figures. Run reads the options into one tuning and the level records, then calls Road, Hop,
 * Stack and Level for the parts asked for. Each trip builds and disposes its own DriveRig, starts
 * it, and drives it by pressing or releasing the input between steps, so no trip carries over the
 * truck or load of another. The figures are only printed: a finished run returns 0 whatever they
 * show.
 */
using System.Globalization;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Bench;

/// <summary>
/// Drive tuning figures, headless at 60 frames a second: time to the end trigger and arrival speed for a
/// road length, the stopping distance from there, the load's highest hop on each kind of piece at full
/// speed, and which careful stacks of the twelve levels shift at launch or on a full brake.
/// Usage: drive [road=N,N...] [hops] [stacks] [levels] [speed=F] [damping=F] [grip=F] [blockergrip=F] [push=F] [pushup=F]
/// </summary>
internal static class DriveBench
{
    /// <summary>A block that moved this far against the truck has shifted (tipped, slid or fallen).</summary>
    private const float Shifted = 0.3f;

    public static int Run(string[] args)
    {
        // Keys ignore case, and a repeated key keeps its last value. "grip=0.8" stores 0.8 under
        // grip, while a bare "hops" stores an empty string, which is enough to select that part.
        // Keys nobody asks for have no effect.
        var opts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string a in args)
        {
            string[] kv = a.Split('=', 2);
            opts[kv[0]] = kv.Length > 1 ? kv[1] : "";
        }

        // The fallback serves only when the key is absent; a key given without a number makes
        // float.Parse throw.
        float F(string key, float fallback) => opts.TryGetValue(key, out string? v) ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;
        var tuning = new DriveTuning(
            F("speed", GameSceneTruck.MoveSpeed),
            F("damping", GameSceneTruck.LinearDamping),
            F("grip", GameSceneTruck.TyreGrip),
            F("blockergrip", 0.9f),
            F("push", 1f),
            F("pushup", 35f));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"drive tuning move_speed={tuning.MoveSpeed} damping={tuning.Damping} tyre_grip={tuning.TyreGrip} blocker_grip={tuning.BlockerGrip} push_brake={tuning.PushBrake} push_up={tuning.PushUp}"));
        IReadOnlyList<LevelRecord> records = LevelLibrary.Load(null, LevelLibrary.ShippedPath(), LevelNames.Game);
        // With no part named, all four run. So "speed=20" alone runs everything at that speed,
        // while "hops speed=20" runs only the hops.
        bool all = !opts.ContainsKey("road") && !opts.ContainsKey("hops") && !opts.ContainsKey("stacks") && !opts.ContainsKey("levels");
        if (all || opts.ContainsKey("road"))
        {
            // A bare "road" uses the default lengths 1 and 5; "road=2,4" replaces them. Each
            // length is driven empty and then loaded.
            string lengths = opts.TryGetValue("road", out string? r) && r.Length > 0 ? r : "1,5";
            foreach (string l in lengths.Split(','))
            {
                Road(tuning, records, int.Parse(l, CultureInfo.InvariantCulture), false);
                Road(tuning, records, int.Parse(l, CultureInfo.InvariantCulture), true);
            }
        }

        if (all || opts.ContainsKey("hops"))
        {
            // The "careful" option sets the speed held in the second hop run only; Level has its
            // own fixed limit of 8.
            float careful = F("careful", 8f);
            // Kind 0 is the flat piece used as run-out, so the bumps start at 1.
            for (int kind = 1; kind < RoadProfiles.Corners.Length; kind++)
            {
                Hop(tuning, records, kind, float.MaxValue);
                Hop(tuning, records, kind, careful);
            }
        }

        if (all || opts.ContainsKey("stacks"))
        {
            for (int i = 0; i < records.Count; i++)
            {
                Stack(tuning, records, i, "level=" + (i + 1));
            }

            // The column is added to a copy, leaving the loaded records as they were, and is
            // addressed by its index at the end of the list.
            var column = new List<LevelRecord>(records)
            {
                new() { m_MovableObjects = new List<string> { "Square", "Square", "Square" }, m_Hint = "column" },
            };
            Stack(tuning, column, column.Count - 1, "tail_column_of_3_squares");
        }

        if (all || opts.ContainsKey("levels"))
        {
            for (int i = 0; i < records.Count; i++)
            {
                Level(tuning, records, i, careful: false);
                Level(tuning, records, i, careful: true);
            }
        }

        return 0;
    }

    /// <summary>
    /// A level's careful stack over its own road (laid on a fixed seed): held all the way, or eased to 8 u/s
    /// over every piece that is not flat. Delivered are the blocks still on the truck at the trigger.
    /// </summary>
    private static void Level(DriveTuning tuning, IReadOnlyList<LevelRecord> records, int index, bool careful)
    {
        int length = records[index].m_LevelLength;
        // The first entries are drawn at random below; the last three stay 0, flat road after the
        // level's own pieces.
        var pieces = new int[length + 3];
        // Seeding by level just before the draws gives the careful and the careless drive the same
        // road.
        GameRandom.Seed(100 + index);
        for (int i = 0; i < length; i++)
        {
            pieces[i] = GameRandom.Range(1, RoadProfiles.Corners.Length);
        }

        using var rig = new DriveRig(tuning, pieces, index, records);
        rig.Start();
        // The root position at which the truck's front meets the trigger's near face. The loop
        // also gives up after 120 seconds, so a truck that gets stuck still yields a line.
        float reach = rig.TriggerZ - GameSceneEndZone.TriggerSize.Z * 0.5f - 5.5f;
        float time = 0f;
        bool held = false;
        while (rig.Truck.Transform.Position.Z < reach && time < 120f)
        {
            float z = rig.Truck.Transform.Position.Z;
            // The piece under the front wheels or just ahead of them.
            int slot = (int)MathF.Floor((z + 4.6f + 6f - 10f) / 30f);
            // Pieces are 30 long and start at 10; the front wheels are 4.6 ahead of the root and
            // the driver looks 6 further. A root at 0 gives 0.6 / 30, slot 0, and one at -5 gives
            // slot -1, before the road's pieces. Each slot below length holds a kind of 1 or more,
            // so being in range is enough to call it rough.
            bool rough = slot >= 0 && slot < length;
            float limit = careful && rough ? 8f : float.MaxValue;
            float v = rig.Body.Velocity.Z;
            // The half unit of slack stops the input flickering around the limit: at 8 the driver
            // lets go above it and presses again only below 7.5. On flat road the limit is never
            // reached, so the input stays held.
            bool want = v < limit - (held ? 0f : 0.5f);
            if (want != held)
            {
                if (want)
                {
                    rig.Host.Input.Press(270f, 300f);
                }
                else
                {
                    rig.Host.Input.Release();
                }

                held = want;
            }

            rig.Host.Step();
            time += rig.Host.FrameTime;
        }

        int delivered = 0;
        // Offsets are taken from the truck's root, in world axes. A block counts when it is
        // active, more than 2 above the root and between 5.5 behind and 7 ahead of it.
        for (int i = 0; i < rig.Load.Count; i++)
        {
            Vector3 local = rig.Load[i].Transform.Position - rig.Truck.Transform.Position;
            if (rig.Load[i].GameObject.ActiveSelf && local.Y > 2f && local.Z > -5.5f && local.Z < 7f)
            {
                delivered++;
            }
        }

        // One digit per piece, the three flat ones included: kinds 3 and 1 print as 31000.
        var names = new System.Text.StringBuilder();
        foreach (int k in pieces)
        {
            names.Append(k);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive level={index + 1} road={names} drive={(careful ? "careful" : "careless")} time_s={time:0.0} delivered={delivered}/{rig.Load.Count}"));
    }

    /// <summary>Holds from the start to the trigger on flat pieces, then parks as the level manager does.</summary>
    private static void Road(DriveTuning tuning, IReadOnlyList<LevelRecord> records, int length, bool loaded)
    {
        // The array is left at zero, so the whole road is flat.
        var pieces = new int[length + 3];
        // Empty, or with the largest level's ten blocks as the heaviest steady frame.
        using var rig = new DriveRig(tuning, pieces, loaded ? records.Count - 1 : -1, records);
        rig.Start();
        float time = 0f;
        rig.Host.Input.Press(270f, 300f);
        // The chassis (front at root + 5.5) meets the trigger's near face.
        float reach = rig.TriggerZ - GameSceneEndZone.TriggerSize.Z * 0.5f - 5.5f;
        long bytes = 0;
        long simulatorBytes = 0;
        int measured = 0;
        int allocating = 0;
        var physics = (PhysicsWorld)rig.Host.Runtime.Physics!;
        // Counting is switched on so that the simulator's share can be taken off the frame's
        // total; what remains is printed as the layer's and the game's own bytes.
        physics.CountSimulatorBytes = true;
        var clock = new System.Diagnostics.Stopwatch();
        while (rig.Truck.Transform.Position.Z < reach && time < 120f)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long simulatorBefore = physics.SimulatorBytes;
            // The clock runs only around the step, so the bench's own bookkeeping is not timed.
            clock.Start();
            rig.Host.Step();
            clock.Stop();
            time += rig.Host.FrameTime;

            // Steady driving frames: from a second in, up to (not with) the frame that arrives at the trigger.
            if (time > 1f && rig.Truck.Transform.Position.Z < reach)
            {
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                bytes += frameBytes;
                simulatorBytes += physics.SimulatorBytes - simulatorBefore;
                allocating += frameBytes != 0 ? 1 : 0;
                measured++;
            }
            else if (time <= 1f)
            {
                // Throws away the time gathered during the first second, when start-up work would
                // distort the average.
                clock.Reset();
            }
        }

        // Speed and position are read before parking, because the stopping distance is measured
        // from here.
        float arrival = rig.Body.Velocity.Z;
        float from = rig.Truck.Transform.Position.Z;
        rig.Truck.ParkTruck();
        rig.Host.Input.Release();
        float stop = 0f;
        // Below 0.05 counts as standing. The 30-second limit ends the wait if the truck keeps
        // creeping.
        while (rig.Body.Velocity.Length() > 0.05f && stop < 30f)
        {
            rig.Host.Step();
            stop += rig.Host.FrameTime;
        }

        float distance = rig.Truck.Transform.Position.Z - from;
        // The board's place moves with the road by 30 * (length + 0.5), so a length of 5 adds 165.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive road_length={length} load={rig.Load.Count} time_to_trigger_s={time:0.00} arrival_speed={arrival:0.0} stop_distance={distance:0.0} stop_time_s={stop:0.00} truck_root_at_stop={rig.Truck.Transform.Position.Z:0.0} board_z={GameSceneEndZone.BoardPosition.Z + 30f * (length + 0.5f):0.0}"));
        // The divisor is at least 1, so a trip with no steady frame prints numbers instead of
        // dividing by zero.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive steady_frames={measured} us_per_frame={clock.Elapsed.TotalMilliseconds * 1000.0 / Math.Max(1, measured):0.0} bytes_per_frame={bytes / (double)Math.Max(1, measured):0.00} allocating_frames={allocating} jitter_bytes={simulatorBytes} layer_and_game_bytes={bytes - simulatorBytes} load={rig.Load.Count}"));
    }

    /// <summary>Six run-outs to reach full speed, then the piece, held throughout with a square and a cube on the bed.</summary>
    private static void Hop(DriveTuning tuning, IReadOnlyList<LevelRecord> records, int kind, float limit)
    {
        var pieces = new[] { 0, 0, 0, 0, 0, 0, kind, 0, 0, 0, 0 };
        // The hop's own record goes at the end of a copy. Its cargo order matters: hop[0] is
        // printed as the square and hop[1] as the cube.
        var hopRecords = new List<LevelRecord>(records)
        {
            new() { m_LevelLength = 1, m_MovableObjects = new List<string> { "Square", "Cube" }, m_Blockers = new List<string>() },
        };
        using var rig = new DriveRig(tuning, pieces, hopRecords.Count - 1, hopRecords);
        rig.Start();
        rig.Host.Input.Press(270f, 300f);
        // Six flat pieces of 30 after the starting 10 put the tested piece at 190. The drive ends
        // with the root at 235, which is 15 past the piece's end.
        float pieceStart = 10f + 30f * 6f;
        float entry = 0f;
        var hop = new float[rig.Load.Count];
        var restY = new float[rig.Load.Count];
        bool on = false;
        bool held = true;
        while (rig.Truck.Transform.Position.Z < pieceStart + 45f)
        {
            // Above the limit the driver lets go, below it holds again.
            float v = rig.Body.Velocity.Z;
            // With the limit at float.MaxValue this never lets go, which gives the full-speed run.
            if (held && v > limit)
            {
                rig.Host.Input.Release();
                held = false;
            }
            else if (!held && v < limit - 0.5f)
            {
                rig.Host.Input.Press(270f, 300f);
                held = true;
            }

            rig.Host.Step();
            float z = rig.Truck.Transform.Position.Z;
            // True once, when the front wheels, 4.6 ahead of the root, reach the piece. Entry
            // speed and resting heights are fixed at that moment, before the bump moves the load.
            if (!on && z + 4.6f >= pieceStart)
            {
                on = true;
                entry = rig.Body.Velocity.Z;
                for (int i = 0; i < rig.Load.Count; i++)
                {
                    restY[i] = rig.Load[i].Transform.Position.Y - rig.Truck.Transform.Position.Y;
                }
            }

            if (on)
            {
                for (int i = 0; i < rig.Load.Count; i++)
                {
                    // Heights are relative to the truck, so its own rise is not counted as a hop.
                    // A block resting at 2.5 that peaks at 2.9 scores 0.4, and one that only sinks
                    // scores 0.
                    hop[i] = MathF.Max(hop[i], rig.Load[i].Transform.Position.Y - rig.Truck.Transform.Position.Y - restY[i]);
                }
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive hop piece={RoadProfiles.Names[kind]} held_to={(limit > 1000f ? "full" : limit.ToString("0", CultureInfo.InvariantCulture))} entry_speed={entry:0.0} square_hop={hop[0]:0.00} cube_hop={hop[1]:0.00} square_shift={rig.Shift(0):0.00} cube_shift={rig.Shift(1):0.00}"));
    }

    /// <summary>A level's careful stack: full throttle from rest for five seconds, then a full brake to a stop.</summary>
    private static void Stack(DriveTuning tuning, IReadOnlyList<LevelRecord> records, int index, string label)
    {
        var pieces = new int[12];
        using var rig = new DriveRig(tuning, pieces, index, records);
        rig.Start();
        rig.Host.Input.Press(270f, 300f);
        var launch = new bool[rig.Load.Count];
        float peakAccel = 0f;
        float last = 0f;
        // 300 frames at 60 a second are the five seconds of throttle; the 240 further down are
        // four seconds of braking.
        for (int f = 0; f < 300; f++)
        {
            rig.Host.Step();
            float v = rig.Body.Velocity.Z;
            // Acceleration is the change of speed over one frame, starting from rest. It is
            // printed in g, so 4.905 shows as 0.50.
            peakAccel = MathF.Max(peakAccel, (v - last) / rig.Host.FrameTime);
            last = v;
            for (int i = 0; i < rig.Load.Count; i++)
            {
                // The flag stays set, so a block that shifts and slides back still counts.
                launch[i] |= rig.Shift(i) > Shifted;
            }
        }

        float speed = rig.Body.Velocity.Z;
        rig.Host.Input.Release();
        var brake = new bool[rig.Load.Count];
        // Braking is judged against where each block stood when the throttle was released, so a
        // shift during launch is not counted again.
        var settled = new Vector3[rig.Load.Count];
        for (int i = 0; i < rig.Load.Count; i++)
        {
            settled[i] = rig.Load[i].Transform.Position - rig.Truck.Transform.Position;
        }

        for (int f = 0; f < 240; f++)
        {
            rig.Host.Step();
            for (int i = 0; i < rig.Load.Count; i++)
            {
                Vector3 now = rig.Load[i].Transform.Position - rig.Truck.Transform.Position;
                brake[i] |= Vector3.Distance(now, settled[i]) > Shifted;
            }
        }

        int lost = 0;
        var names = new List<string>();
        for (int i = 0; i < rig.Load.Count; i++)
        {
            // Here the height is the block's own in the world, not relative to the truck as in
            // Level.
            if (!rig.Load[i].GameObject.ActiveSelf || rig.Load[i].Transform.Position.Y < 2f)
            {
                lost++;
            }

            if (launch[i] || brake[i])
            {
                // A block that shifted both times appears once with both marks, so the printed
                // "shifted" counts blocks, not events.
                names.Add(rig.Load[i].Name + (launch[i] ? "@launch" : "") + (brake[i] ? "@brake" : ""));
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"drive stack {label} cargo={rig.Load.Count} peak_accel_g={peakAccel / 9.81f:0.00} speed_at_brake={speed:0.0} shifted={names.Count} lost_to_road={lost} {string.Join(',', names)}"));
    }
}
