using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Screens;

/// <summary>
/// The world under the island camera until the game places its own: a sea of 120 x 70 units with a large island in
/// the middle and islets around it, painted in code (coastlines from a few sines of the angle, so every island has
/// its own shape). The pictures are painted on a worker thread and put on the sprites in the first frame after they
/// are ready, so they cost the start-up nothing (the update panel covers the world meanwhile). Main thread, except
/// the painting.
/// </summary>
public sealed class IslandBackdrop : Behaviour
{
    private const int IslandTexels = 256;
    private const int SeaWidth = 480;
    private const int SeaHeight = 280;

    // The coast's mean distance from the centre as a share of the half width: its bays and capes stay within 0.71,
    // so the shallows (out to 1.3 times the coast) fade out before the texture's edge.
    private const float CoastShare = 0.56f;

    private static readonly (string Name, Vector2 At, float Radius, int Seed)[] s_Islands =
    [
        ("Isle of Tides", new Vector2(0f, 0f), 11f, 1),
        ("North Reef", new Vector2(-24f, 11f), 5f, 2),
        ("Gull Rock", new Vector2(22f, -10f), 4f, 3),
        ("Palm Key", new Vector2(30f, 12f), 6f, 4),
        ("Sand Bar", new Vector2(-20f, -14f), 3.5f, 5),
        ("Far Atoll", new Vector2(44f, -2f), 3f, 6),
        ("Mist Isle", new Vector2(-44f, 0f), 4.5f, 7),
    ];

    private readonly List<(SpriteRenderer Renderer, float PixelsPerUnit)> m_Pending = [];
    private Task? m_Painting;

    // Written by the painting task before it completes; read on the main thread only after it has.
    private Color[][]? m_Pictures;

    /// <summary>True once every sprite has its picture.</summary>
    public bool Painted => m_Pending.Count == 0 && m_Painting != null;

    /// <summary>Builds the backdrop under <paramref name="parent"/> (the sea first, the islands on top); the pictures
    /// follow once painted.</summary>
    public static IslandBackdrop Build(TransformNode parent)
    {
        var backdrop = parent.SceneObject.AddComponent<IslandBackdrop>();
        var sea = new SceneObject("Sea", parent).AddComponent<SpriteRenderer>();
        backdrop.m_Pending.Add((sea, 4f));
        foreach (var (name, at, radius, _) in s_Islands)
        {
            var island = new SceneObject(name, parent);
            island.Transform.Position = new Vector3(at, 0f);
            // The coast lies at about CoastShare of the texture's half width; the shallows fill the rest.
            backdrop.m_Pending.Add((island.AddComponent<SpriteRenderer>(), IslandTexels * CoastShare / (radius * 2f)));
        }
        return backdrop;
    }

    protected override void Start()
    {
        base.Start();
        m_Painting = Task.Run(() => m_Pictures = [PaintSea(SeaWidth, SeaHeight), .. s_Islands.Select(island => PaintIsland(island.Seed))]);
    }

    protected override void Update()
    {
        base.Update();
        if (m_Painting is not { IsCompleted: true } painting || m_Pending.Count == 0)
        {
            return;
        }
        if (!painting.IsCompletedSuccessfully)
        {
            Tidegrove.Platform.Logging.ConsoleLog.LogError("island backdrop not painted: " + painting.Exception?.GetBaseException().Message);
            m_Pending.Clear();
            return;
        }
        var pictures = m_Pictures!;
        for (var i = 0; i < m_Pending.Count; i++)
        {
            var (renderer, pixelsPerUnit) = m_Pending[i];
            var (width, height) = i == 0 ? (SeaWidth, SeaHeight) : (IslandTexels, IslandTexels);
            var texture = new Texture2D(width, height, renderer.SceneObject.Name);
            texture.SetPixels(pictures[i]);
            renderer.Sprite = new Sprite(renderer.SceneObject.Name, texture, new Rect(Vector2.Zero, new Vector2(width, height)), new Vector2(0.5f, 0.5f), pixelsPerUnit);
        }
        m_Pending.Clear();
        Enabled = false;
    }

    private static Color[] PaintSea(int width, int height)
    {
        var deep = new Color(0.04f, 0.2f, 0.38f);
        var open = new Color(0.09f, 0.36f, 0.55f);
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x / (float)width) - 0.5f;
                var v = (y / (float)height) - 0.5f;
                var shade = Math.Clamp(1f - (MathF.Sqrt((u * u) + (v * v)) * 1.4f), 0f, 1f);
                var wave = MathF.Max(0f, MathF.Sin((x * 0.18f) + (MathF.Sin(y * 0.11f) * 2.5f)) - 0.9f) * 0.5f;
                var water = Mix(deep, open, shade);
                pixels[(y * width) + x] = water with { R = water.R + wave, G = water.G + wave, B = water.B + wave };
            }
        }
        return pixels;
    }

    private static Color[] PaintIsland(int seed)
    {
        var shallows = new Color(0.35f, 0.75f, 0.8f, 0.55f);
        var sand = new Color(0.93f, 0.84f, 0.6f);
        var grass = new Color(0.35f, 0.68f, 0.3f);
        var forest = new Color(0.16f, 0.45f, 0.22f);
        var pixels = new Color[IslandTexels * IslandTexels];
        var centre = (IslandTexels - 1) / 2f;
        for (var y = 0; y < IslandTexels; y++)
        {
            for (var x = 0; x < IslandTexels; x++)
            {
                var dx = (x - centre) / centre;
                var dy = (y - centre) / centre;
                var angle = MathF.Atan2(dy, dx);
                // Distance from the centre as a share of the coast's distance in this direction.
                var coast = CoastShare + (0.07f * MathF.Sin((angle * 3f) + seed)) + (0.05f * MathF.Sin((angle * 5f) + (seed * 2.3f))) + (0.03f * MathF.Sin((angle * 9f) + (seed * 0.7f)));
                var r = MathF.Sqrt((dx * dx) + (dy * dy)) / coast;
                // Bands blend over about a texel and a half, so coasts stay smooth when the camera comes close.
                var edge = 1.5f / (centre * coast);
                var water = shallows with { A = shallows.A * Math.Clamp((1.3f - r) / 0.3f, 0f, 1f) };
                var land = Mix(sand, r > 0.5f ? Mix(grass, forest, Math.Clamp((0.86f - r) / 0.36f, 0f, 1f)) : forest, Step(0.86f, r, edge));
                pixels[(y * IslandTexels) + x] = Mix(water, land, Step(1f, r, edge));
            }
        }
        return pixels;
    }

    /// <summary>1 well inside <paramref name="bound"/>, 0 well outside, smooth over <paramref name="width"/>.</summary>
    private static float Step(float bound, float r, float width)
    {
        var t = Math.Clamp((bound + width - r) / (2f * width), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));
}
