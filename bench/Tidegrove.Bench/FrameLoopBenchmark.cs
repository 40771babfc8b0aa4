/*
 * Creates a fixed number of small behaviours and times how long the engine takes to update them
 * all, against a plain loop over the same objects. Run checks the number of updating behaviours,
 * warms up, and keeps the best of five rounds for each side separately. Measure runs both sides
 * for the same number of frames, so dividing each time by the same call count gives comparable
 * costs per call.
 */
using System.Diagnostics;
using System.Globalization;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Bench;

/// <summary>
/// Cost of the frame loop's Update dispatch: 10,000 behaviours stepped for many frames, against calling
/// the same Update methods on the same objects directly in a loop. Reports time per call as a ratio.
/// </summary>
public static class FrameLoopBenchmark
{
    private const int Behaviours = 10_000;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-bench-" + Environment.ProcessId);
        try
        {
            using var engine = Engine.Start(new EngineOptions
            {
                PersistentDataPath = Path.Combine(root, "data"),
                ShippedContentPath = root,
                Clock = new SteppedClock(),
            });
            var spinners = new Spinner[Behaviours];
            for (var i = 0; i < Behaviours; i++)
            {
                spinners[i] = new SceneObject("spinner" + i).AddComponent<Spinner>();
            }

            // One frame runs before the count is checked. The count has to be exact, since the
            // cost per call is worked out from Behaviours.
            engine.Step(0.016f);
            if (engine.UpdatingBehaviourCount != Behaviours)
            {
                throw new InvalidOperationException($"{engine.UpdatingBehaviourCount} behaviours update, expected {Behaviours}.");
            }

            // A warm-up at a tenth of the length whose times are discarded; under 10 frames it
            // does nothing.
            Measure(engine, spinners, frames / 10);
            var bestEngine = double.MaxValue;
            var bestDirect = double.MaxValue;
            for (var round = 0; round < 5; round++)
            {
                var (engineTime, directTime) = Measure(engine, spinners, frames);
                bestEngine = Math.Min(bestEngine, engineTime);
                bestDirect = Math.Min(bestDirect, directTime);
            }

            // The cast makes the product a double; as an int it would overflow above 214,748
            // frames. At 2,000 frames there are 20 million calls, so 0.1 s is 5 ns a call.
            var calls = (double)frames * Behaviours;
            var engineNs = bestEngine * 1e9 / calls;
            var directNs = bestDirect * 1e9 / calls;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"behaviours={Behaviours} frames={frames} engine={engineNs:0.00} ns/call direct={directNs:0.00} ns/call"));
            // Value starts at 0 and the first Update makes it 7, so a zero here marks a spinner
            // that was not reached.
            if (spinners.Any(s => s.Value == 0))
            {
                throw new InvalidOperationException("A behaviour never ran.");
            }

            return BenchReport.Ratio("frame-loop", engineNs / directNs, 2);
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    private static (double Engine, double Direct) Measure(Engine engine, Spinner[] spinners, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < frames; f++)
        {
            engine.Step(0.016f);
        }

        var engineTime = watch.Elapsed.TotalSeconds;
        // The same watch is restarted, so the direct loop does not carry the engine's time.
        watch.Restart();
        for (var f = 0; f < frames; f++)
        {
            foreach (var spinner in spinners)
            {
                spinner.CallUpdate();
            }
        }

        return (engineTime, watch.Elapsed.TotalSeconds);
    }

    /// <summary>A behaviour with a small Update; <see cref="CallUpdate"/> reaches the same virtual method without the engine.</summary>
    public class Spinner : Behaviour
    {
        public int Value;

        public void CallUpdate() => Update();

        /// <summary>
        /// Each result builds on the one before (7, 224, 6951), so no call can be left out without
        /// changing Value; the int wraps on overflow.
        /// </summary>
        protected override void Update() => Value = (Value * 31) + 7;
    }
}
