/*
 * Builds the panels on a fresh engine for each test and gives helpers that find objects, press and
 * drag. Pointer input is only queued by the helpers; the frames stepped between press, move and
 * release are what let the event system act on each. Language switches asked for by a panel go
 * through FakeGame to UseLanguage, which puts the encoded table in the resource cache before the
 * language manager asks for it.
 */
using System.Numerics;
using HotFix.Sctipts.Game.Panels;
using Tidegrove.Content.Language;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Data;
using Tidegrove.Shell.Resource;

namespace HotFix.Tests.Panels;

/// <summary>The panels built on a 1920 x 1080 canvas of a stepped engine, against a <see cref="FakeGame"/>, with the
/// sample language tables served to the language manager as the bundles would; the pointer is driven through the
/// platform input.</summary>
public abstract class PanelFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Parsed once per process and shared by the tests, so the lists must not be changed.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, List<LanguageData>> s_Languages = ReadLanguages();

    protected PanelFixture()
    {
        Engine = new TestEngine("hotfix-panels");
        GameScreen.SetSize(1920, 1080);
        Canvas = new SceneObject("UICameraRoot");
        Canvas.AddComponent<RectNode>().SizeDelta = new Vector2(1920, 1080);
        Canvas.AddComponent<Canvas>().ScaleFactor = 1f;
        Canvas.AddComponent<HitTester>();
        new SceneObject("events").AddComponent<EventSystem>();
        // The order matters: the switch is wired, the language loaded and the coins set before
        // Build, so the panels find texts and a state from the start. Set raises Changed here with
        // nobody listening yet.
        Game.LanguageSwitch = UseLanguage;
        UseLanguage(SettingsPanel.ChineseTable);
        Game.Set(500);
        Panels = GamePanels.Build(Game, Canvas.Transform);
        Step(2);
    }

    protected TestEngine Engine { get; }

    protected SceneObject Canvas { get; }

    protected FakeGame Game { get; } = new();

    protected GamePanels Panels { get; }

    public static IReadOnlyDictionary<string, List<LanguageData>> Languages => s_Languages;

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }

    protected void Step(int frames = 1) => Engine.Engine.Step(frames, Frame);

    /// <summary>The object at <paramref name="path"/> under the canvas ("ShopPanel/BtnClose").</summary>
    protected SceneObject Find(string path) => Canvas.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// The fraction runs from the rectangle's X and Y edges, so (0.5, 0.2) is a fifth of the height
    /// from the Y edge; null means the middle. A node that is not placed on a canvas fails the
    /// test.
    /// </summary>
    protected static Vector2 PointOf(TransformNode node, Vector2? fraction = null)
    {
        Assert.True(UIGeometry.TryGetPlacement(node, out var rect, out var toScreen), node.SceneObject.Name + " is on the canvas");
        var at = fraction ?? new Vector2(0.5f, 0.5f);
        return Vector2.Transform(new Vector2(rect.X + rect.Width * at.X, rect.Y + rect.Height * at.Y), toScreen);
    }

    protected void Tap(string path) => Tap(Find(path).Transform);

    protected void Tap(TransformNode node, Vector2? fraction = null)
    {
        // Worked out once, before the press, so a node that is still moving may have left the
        // point by the time of the release.
        var point = PointOf(node, fraction);
        GameInput.HoverPosition = point;
        GameInput.Press(0, point);
        Step();
        GameInput.Release(0, point);
        Step(2);
    }

    protected void Drag(Vector2 from, Vector2 to, int steps)
    {
        GameInput.Press(0, from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            // Counting from 1 to steps makes the last move land exactly on the target, so the
            // release adds no jump. The cast keeps the division from rounding down to zero.
            GameInput.Move(0, Vector2.Lerp(from, to, (float)i / steps));
            Step();
        }
        GameInput.Release(0, to);
        Step(2);
    }

    /// <summary>
    /// Takes the object's own text first, then the first one below it, hidden children included, so
    /// a button can be passed in place of its caption.
    /// </summary>
    protected static string Text(SceneObject obj) =>
        (obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(true))?.Content ?? throw new InvalidOperationException(obj.Name + " has no text");

    /// <summary>Serves the language file of <paramref name="language"/> from the sample table, then switches to it.</summary>
    private static void UseLanguage(string language)
    {
        var path = $"Assets/GameData/Data/Language/{language}.bytes";
        // The cache is keyed by the checksum of the path, so the path must be spelled exactly as
        // the language manager asks for it.
        var crc = Crc32Util.GetCrc32(path);
        ResouceItem? item = new() { m_Crc = crc, m_AssetName = path };
        ResourceManager.Instance.CacheResource(path, ref item, crc, new TextAsset(language, LanguageFile.Write(s_Languages[language])));
        LanguageManager.Instance.SetLanguage(language);
    }

    private static IReadOnlyDictionary<string, List<LanguageData>> ReadLanguages()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "sample-languages.tsv");
        return LanguageTablesStep.Parse(path, File.ReadAllText(path));
    }
}
