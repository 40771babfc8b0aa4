using System.Numerics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// The gallery of user-interface components: a title bar with one tab per <see cref="GalleryPage"/> and the
/// pages below it, one shown at a time, in a screen-space canvas scaled from the 1920 x 1080 reference layout.
/// It needs no server and no content beyond the built-in sprites. Main thread only.
/// </summary>
public sealed class GalleryScreen : Behaviour
{
    private const float TabsLeft = 435f;
    private const float TabStep = 250f;

    private readonly List<GalleryPage> m_Pages = [];
    private readonly List<SceneObject> m_Roots = [];
    private readonly List<Image> m_Tabs = [];

    /// <summary>The pages in tab order.</summary>
    public IReadOnlyList<GalleryPage> Pages => m_Pages;

    /// <summary>The index of the page shown.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>Builds the gallery scene (camera, event system, canvas, tabs and every page) and shows the first page.</summary>
    public static GalleryScreen Build()
    {
        var camera = new SceneObject("Main Camera");
        camera.SetActive(false);
        var cameraComponent = camera.AddComponent<Camera>();
        cameraComponent.BackgroundColor = new Color(0.03f, 0.10f, 0.19f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var canvas = new SceneObject("GalleryCanvas");
        canvas.SetActive(false);
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<HitTester>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1920f, 1080f);
        var screen = canvas.AddComponent<GalleryScreen>();

        var bar = Node("TitleBar", canvas, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -140f), Vector2.Zero);
        Image(bar, Panel, hit: false);
        Label(At("Title", bar, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(400f, 100f)), "Text", "组件陈列", 56, Ink);
        var area = Node("Pages", canvas, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, -140f));

        var pages = GalleryPages.Create();
        // The tabs share the bar right of the title, narrower (and in a smaller type) as pages are added.
        var step = pages.Count == 0 ? TabStep : MathF.Min(TabStep, (1920f - TabsLeft - 20f) / pages.Count);
        var fontSize = step >= TabStep ? 40 : 34;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            var index = i;
            var tab = At("Tab" + page.Key, bar, new Vector2(0f, 0.5f), new Vector2(TabsLeft + step * (i + 0.5f), 0f), new Vector2(step - 20f, 90f));
            TextButton(tab, page.Title, new Color(0.12f, 0.22f, 0.34f), Ink, fontSize).OnClick.AddListener(() => screen.Show(index));
            screen.m_Tabs.Add(tab.GetComponent<Image>()!);
            var root = Fill(page.Key, area);
            root.SetActive(false);
            page.Build(root);
            screen.m_Pages.Add(page);
            screen.m_Roots.Add(root);
        }
        camera.SetActive(true);
        canvas.SetActive(true);
        if (pages.Count > 0)
        {
            screen.Show(0);
        }
        return screen;
    }

    /// <summary>Shows page <paramref name="index"/> and hides the one shown before.</summary>
    public void Show(int index)
    {
        if (index == Current || index < 0 || index >= m_Pages.Count)
        {
            return;
        }
        if (Current >= 0)
        {
            m_Roots[Current].SetActive(false);
            m_Tabs[Current].Color = new Color(0.12f, 0.22f, 0.34f);
        }
        Current = index;
        m_Tabs[index].Color = Sea;
        m_Roots[index].SetActive(true);
        m_Pages[index].Shown();
    }

    /// <summary>A rounded button with a fixed caption (the gallery's texts are not in the language tables).</summary>
    public static Button TextButton(SceneObject obj, string caption, Color background, Color captionColor, int fontSize)
    {
        var button = Button(obj, background);
        Label(obj, "Caption", caption, fontSize, captionColor);
        return button;
    }

    /// <summary>A caption line under the tabs saying what the page shows.</summary>
    public static UIRichText Caption(SceneObject root, string text) =>
        Label(Node("Caption", root, new Vector2(0f, 1f), Vector2.One, new Vector2(80f, -90f), new Vector2(-80f, -20f)), "Text", text, 34, Muted, TextAnchor.MiddleLeft);
}
