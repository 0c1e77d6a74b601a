using System.Diagnostics;
using System.Globalization;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

namespace CraneHaul.Bench;

/// <summary>
/// What sorting out a frame's drawing costs on the game scene while the crane travels, and how much of it is
/// placing moving renderers between their bodies' last two steps. Headless: the queue is built as the window
/// builds it, without the GPU. A steady frame must allocate nothing.
/// </summary>
internal static class DrawQueueBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3000;
        HeadlessHost host = FrameBench.StartPlaying(new RuntimeOptions());

        // The frames bench's sweep of the stick, so the crane keeps travelling and its parts blend.
        (float w, float h) = FrameBench.GrabJoystick(host);
        var queue = new RenderQueue();
        int frame = 0;
        for (; frame < 60; frame++)
        {
            FrameBench.Sweep(host, frame, w, h);
            host.Step();
            queue.Build();
            Blend();
        }

        long buildTicks = 0;
        long blendTicks = 0;
        int blended = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++, frame++)
        {
            FrameBench.Sweep(host, frame, w, h);
            host.Step();
            long t0 = Stopwatch.GetTimestamp();
            queue.Build();
            long t1 = Stopwatch.GetTimestamp();
            blended += Blend();
            long t2 = Stopwatch.GetTimestamp();
            buildTicks += t1 - t0;
            blendTicks += t2 - t1;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int renderers = ViewRegistry.Renderers.Count;
        host.Shutdown();
        double us = 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"drawqueue frames={frames} renderers={renderers} build_us_per_frame={buildTicks * us:0.0} blend_us_per_frame={blendTicks * us:0.0} blended_per_frame={blended / (double)frames:0.0} bytes_per_frame={allocated / (double)frames:0.0}"));
        if (blended == 0)
        {
            Console.Error.WriteLine("drawqueue: nothing was drawn blended; the crane did not move");
            return 1;
        }

        return 0;
    }

    /// <summary>The work the queue does per moving renderer on top of a plain build, done again on its own.</summary>
    private static int Blend()
    {
        int blended = 0;
        List<MeshRenderer> renderers = ViewRegistry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.IsDrawn || r.IsStatic)
            {
                continue;
            }

            RigidBody? body = PhysicsWorld.FindBody(r.GameObject);
            if (body is not null && body.UpdateDrawShift())
            {
                blended++;
            }
        }

        return blended;
    }
}
