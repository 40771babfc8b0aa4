using System.Diagnostics;
using System.Security.Cryptography;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;
using Tidegrove.Shell;
using Tidegrove.Shell.ScriptHost;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Bench;

/// <summary>
/// The cost of forwarding the frame to scripts: 1,000 behaviour bridges bound to a script class with "Update",
/// stepped for 1,000 frames by the engine, against the shell calling "Update" of the same 1,000 instances directly
/// (each through the domain's compiled delegate, no engine, no bridge) for the same number of frames. Also printed:
/// the same calls made by a loop inside the script assembly, the floor no host-side call reaches. Two script
/// classes: "Bench.Bobber", a typical per-frame step of a scene script (time, a little trigonometry, a timer),
/// which the ratio and target are for, and "Bench.Counter", an almost empty one, which shows the fixed cost of a
/// frame's dispatch. Best of several rounds after a warm-up that lets the tiered compiler settle.
/// </summary>
public static class ScriptCallsBenchmark
{
    private const int Behaviours = 1000;
    private const int Frames = 1000;
    private const int Rounds = 7;
    private const double Target = 1.5;

    private const string Scripts = """
        using System;
        using Tidegrove.Platform.Core;
        namespace Bench
        {
            public class Bobber
            {
                public float Elapsed, Speed = 2f, Offset, Amplitude = 0.25f, Y, Scale = 1f, NextTick = 1f;
                public int Frames, Ticks;

                public void Update()
                {
                    Elapsed += GameTime.DeltaTime;
                    var phase = Elapsed * Speed + Offset;
                    Y = MathF.Sin(phase) * Amplitude;
                    Scale = 1f + 0.05f * MathF.Cos(phase * 2f);
                    if (Elapsed >= NextTick)
                    {
                        NextTick += 1f;
                        Ticks++;
                    }
                    Frames++;
                }
            }

            public class Counter
            {
                public int Frames;

                public void Update() => Frames++;
            }

            public static class Direct
            {
                public static void RunBobbers(Bobber[] scripts, int frames)
                {
                    for (var frame = 0; frame < frames; frame++)
                    {
                        foreach (var script in scripts)
                        {
                            script.Update();
                        }
                    }
                }

                public static void RunCounters(Counter[] scripts, int frames)
                {
                    for (var frame = 0; frame < frames; frame++)
                    {
                        foreach (var script in scripts)
                        {
                            script.Update();
                        }
                    }
                }
            }
        }
        """;

    public static int Run(string[] args)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        ShellSettings.Current.HotFixPublicKey = Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
        var image = ScriptCompiler.Compile("BenchScripts", Scripts);
        ScriptHostManager.Instance.LoadHotFixAssembly(image, HotFixSignature.Sign(image, 1, key));
        var domain = ScriptHostManager.Instance.ScriptDomain!;

        var root = Path.Combine(Path.GetTempPath(), "tidegrove-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "shipped"));
        try
        {
            var light = Measure(domain, root, "Bench.Counter", "RunCounters");
            var typical = Measure(domain, root, "Bench.Bobber", "RunBobbers");
            if (light < 0 || typical < 0)
            {
                return 1;
            }
            Console.WriteLine($"script-calls ratio={typical:0.00} target={Target}");
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>Bridged time over direct time for one script class; negative when a bridge missed frames.</summary>
    private static double Measure(ScriptDomain domain, string root, string scriptClass, string directLoop)
    {
        using var engine = Engine.Start(new EngineOptions
        {
            PersistentDataPath = Path.Combine(root, "data"),
            ShippedContentPath = Path.Combine(root, "shipped"),
            Clock = new SteppedClock(),
        });
        var script = domain.FindType(scriptClass)!;
        var bridges = new HotFixBehaviour[Behaviours];
        // The reference calls the very instances the bridges hold, so both paths touch the same memory.
        var instances = Array.CreateInstance(script.ReflectionType, Behaviours);
        for (var i = 0; i < Behaviours; i++)
        {
            bridges[i] = new SceneObject("script " + i).AddComponent<HotFixBehaviour>();
            bridges[i].BindClass = scriptClass;
            bridges[i].OnMsg();
            instances.SetValue(bridges[i].FixInstance, i);
        }
        var loop = domain.FindType("Bench.Direct")!.GetMethod(directLoop, 2)!;
        var calls = new Action[Behaviours];
        var update = script.GetMethod("Update", 0)!;
        for (var i = 0; i < Behaviours; i++)
        {
            calls[i] = update.BindAction(bridges[i].FixInstance);
        }
        var frames = script.ReflectionType.GetField("Frames")!;

        var warmUp = Stopwatch.StartNew();
        var expected = 0;
        while (warmUp.Elapsed < TimeSpan.FromSeconds(2))
        {
            engine.Step(100, 1f / 60f);
            CallDirectly(calls, 100);
            loop.Invoke(null, instances, 100);
            expected += 300;
        }

        var bridged = double.MaxValue;
        var reference = double.MaxValue;
        var scriptLoop = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            engine.Step(Frames, 1f / 60f);
            bridged = Math.Min(bridged, watch.Elapsed.TotalMilliseconds);

            watch.Restart();
            CallDirectly(calls, Frames);
            reference = Math.Min(reference, watch.Elapsed.TotalMilliseconds);

            watch.Restart();
            loop.Invoke(null, instances, Frames);
            scriptLoop = Math.Min(scriptLoop, watch.Elapsed.TotalMilliseconds);
            expected += 3 * Frames;
        }

        var counted = (int)frames.GetValue(bridges[Behaviours - 1].FixInstance)!;
        if (counted != expected)
        {
            Console.Error.WriteLine($"script-calls: error: {scriptClass} ran {counted} times, expected {expected}");
            return -1;
        }
        Console.WriteLine($"{scriptClass}: {Behaviours} bridges x {Frames} frames through the engine {bridged:0.00} ms; "
            + $"the same calls made directly {reference:0.00} ms (ratio {bridged / reference:0.00}); "
            + $"from a loop inside the scripts {scriptLoop:0.00} ms (ratio {bridged / scriptLoop:0.00})");
        return bridged / reference;
    }

    private static void CallDirectly(Action[] calls, int frames)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            foreach (var call in calls)
            {
                call();
            }
        }
    }
}
