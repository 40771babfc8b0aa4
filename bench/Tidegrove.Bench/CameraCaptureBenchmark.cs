/*
 * Renders one fixed scene at full size and turns it into a PNG in two ways: through the screenshot
 * component, and by a plain read-back, row flip and encode in EncodeDirectly. BuildScene sets up
 * the cameras and sprites once, and each round then runs both ways one after the other on the same
 * camera. The two files must match byte for byte, which shows that both sides did the same work
 * and makes their times comparable.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageWriteSharp;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Loop;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Shell.CameraControl;
using Tidegrove.Shell.Util;

namespace Tidegrove.Bench;

/// <summary>
/// A 1920 x 1080 picture of a sea with seven islands: the screenshot camera's capture plus the PNG save into a folder
/// (render, read back, re-render copy, encode, write) against reading the same rendered pixels and encoding them with
/// the image writer directly into a file. Checks that both files hold the same bytes.
/// </summary>
public static class CameraCaptureBenchmark
{
    /// <summary>
    /// The screen, the reference texture and the buffers in EncodeDirectly all take their size from
    /// these two constants and have to agree for the files to match.
    /// </summary>
    private const int Width = 1920;
    private const int Height = 1080;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var root = Path.Combine(Path.GetTempPath(), "tidegrove-bench-capture-" + Environment.ProcessId);
        try
        {
            // Declared inside the try block, so the engine is disposed before the finally block
            // deletes its folder.
            using var engine = Engine.Start(new EngineOptions
            {
                PersistentDataPath = Path.Combine(root, "data"),
                ShippedContentPath = root,
                Clock = new SteppedClock(),
                ScreenWidth = Width,
                ScreenHeight = Height,
            });
            var shots = BuildScene();
            // This camera sits on the same object as the screenshot component, so the reference is
            // rendered from the same place.
            var camera = shots.GetComponent<Camera>()!;
            engine.Step(1f / 60f);
            var reference = new RenderTexture(Width, Height);

            var bestShell = double.MaxValue;
            var bestDirect = double.MaxValue;
            string? shellFile = null;
            var directFile = Path.Combine(root, "direct.png");
            // Round 0 is a warm-up: its files are compared but its times are dropped, so 5 rounds
            // make six passes.
            for (var round = 0; round <= rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                shellFile = shots.SaveImageToPath(Path.Combine(root, "shots"), shots.CaptureScreensThree());
                var shell = watch.Elapsed.TotalSeconds;

                // The reference render happens before the watch restarts, so the direct time holds
                // only read-back, encoding and writing, while the other side also pays for
                // rendering. The target is cleared again so that the next capture does not find
                // the camera bound to this texture.
                camera.TargetTexture = reference;
                camera.Render();
                camera.TargetTexture = null;
                watch.Restart();
                EncodeDirectly(reference.GetRawData(), directFile);
                var direct = watch.Elapsed.TotalSeconds;
                if (round > 0)
                {
                    bestShell = Math.Min(bestShell, shell);
                    bestDirect = Math.Min(bestDirect, direct);
                }
                // An empty path is how a failed save shows; it is tested before the file is read.
                if (shellFile.Length == 0)
                {
                    throw new InvalidOperationException("The picture was not saved.");
                }
                if (!File.ReadAllBytes(shellFile).AsSpan().SequenceEqual(File.ReadAllBytes(directFile)))
                {
                    throw new InvalidOperationException("The saved picture differs from the directly encoded one.");
                }
                File.Delete(shellFile);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frame={Width}x{Height} capture+save={bestShell * 1e3:0.0} ms read+encode={bestDirect * 1e3:0.0} ms"));
            return BenchReport.Ratio("camera-capture", bestShell / bestDirect, 1.5);
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    /// <summary>Bottom-first RGBA rows to a top-first RGB PNG file, as the save writes opaque pictures.</summary>
    private static void EncodeDirectly(ReadOnlySpan<byte> rgba, string path)
    {
        var rgb = new byte[Width * Height * 3];
        for (var row = 0; row < Height; row++)
        {
            var from = rgba.Slice(row * Width * 4, Width * 4);
            // Source row 0 is the bottom of the picture and lands in row 1079 of the output;
            // source row 1079 lands in row 0.
            var to = rgb.AsSpan((Height - 1 - row) * Width * 3, Width * 3);
            // Four bytes are read for each three written, which drops alpha: 7,680 bytes of a row
            // become 5,760.
            for (int i = 0, o = 0; i < from.Length; i += 4, o += 3)
            {
                to[o] = from[i];
                to[o + 1] = from[i + 1];
                to[o + 2] = from[i + 2];
            }
        }
        using var file = File.Create(path);
        new ImageWriter().WritePng(rgb, Width, Height, ColorComponents.RedGreenBlue, file);
    }

    private static PrintScreenCamera BuildScene()
    {
        var main = new SceneObject("Main Camera");
        main.AddComponent<Camera>();
        main.Transform.Position = new Vector3(0f, 0f, -10f);
        main.AddComponent<CameraManager>().distance = 12f;

        var shotsObject = new SceneObject("Screenshot Camera");
        // Not the main camera, so that the one created above keeps that role.
        shotsObject.AddComponent<Camera>().IsMain = false;
        var shots = shotsObject.AddComponent<PrintScreenCamera>();

        // One seeded generator feeds pixels and positions in turn, so the scene repeats from run
        // to run, but changing the size of the sea also moves the islands.
        var random = new Random(13);
        // 480 by 280 pixels at 4 pixels a unit cover 120 by 70 units, far more than the 40 by 20
        // in which the islands are centred.
        Sprite(random, "sea", 480, 280, Vector3.Zero, 4f, opaque: true);
        for (var i = 0; i < 7; i++)
        {
            var at = new Vector3((float)((random.NextDouble() * 40) - 20), (float)((random.NextDouble() * 20) - 10), 0f);
            // The divisor is the island's width in units: 4 for the first, 5.5 for the second, up
            // to 13 for the seventh.
            Sprite(random, "island" + i, 256, 256, at, 256f / (4f + (i * 1.5f)), opaque: false);
        }
        return shots;
    }

    private static void Sprite(Random random, string name, int width, int height, Vector3 at, float pixelsPerUnit, bool opaque)
    {
        var texture = new Texture2D(width, height, name);
        var pixels = texture.GetRawData();
        random.NextBytes(pixels);
        // Starts at 3 and steps by 4 to touch alpha bytes only. Halving leaves 0 to 127, so no
        // island pixel is opaque and what lies behind shows through.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = opaque ? (byte)255 : (byte)(pixels[i] / 2);
        }
        texture.Apply();
        var sprite = new SceneObject(name).AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(name, texture, new Rect(Vector2.Zero, new Vector2(width, height)), new Vector2(0.5f, 0.5f), pixelsPerUnit);
        sprite.Transform.Position = at;
    }
}
