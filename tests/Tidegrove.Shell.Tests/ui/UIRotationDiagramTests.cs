/*
 * Checks a carousel of three panels that turns one place per swipe. The constructor builds the
 * ring, starts it with RotationDiagramInit and lets it come to rest; tests then swipe through the
 * engine's input and compare one string for place, position, scale and visibility and another for
 * drawing order. Panels glide and hide over time, so resting layouts are read only after Settle.
 * The scale calculation is also called directly, without a swipe.
 */
using System.Numerics;
using Tidegrove.Platform.Input;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Shell.Tests.UI;

/// <summary>A carousel centred on the test canvas with three panels 300 units wide, spacing 60, scales 1 and 0.4.</summary>
public sealed class UIRotationDiagramTests : ShellEngineFixture
{
    private readonly UIRotationDiagram m_Diagram;
    private readonly List<UIRotationDiagramTemplate> m_Panels;
    private readonly List<string> m_Calls = [];

    public UIRotationDiagramTests()
    {
        var canvas = TestCanvas.Build(Engine);
        var ring = new SceneObject("ring", canvas.Transform);
        var node = ring.AddComponent<RectNode>();
        node.SizeDelta = new Vector2(640, 360);
        foreach (var name in new[] { "A", "B", "C" })
        {
            var panel = new SceneObject(name, ring.Transform);
            panel.AddComponent<RectNode>().SizeDelta = new Vector2(300, 200);
            panel.AddComponent<Image>();
            panel.AddComponent<UIRotationDiagramTemplate>();
        }
        m_Diagram = ring.AddComponent<UIRotationDiagram>();
        m_Diagram.Offset = 60f;
        m_Diagram.ScaleTimesMax = 1f;
        m_Diagram.ScaleTimesMin = 0.4f;
        m_Panels = m_Diagram.RotationDiagramInit(() => m_Calls.Add("turn"), _ => m_Calls.Add("down"));
        Settle();
    }

    private void Settle() => Engine.Step(40, TestCanvas.Frame);

    private string Layout() => string.Join(" ", m_Panels.Select(p =>
        $"{p.Name}:{p.m_PosId}@{((RectNode)p.Transform).AnchoredPosition.X:0}x{p.Transform.LocalScale.X:0.0}{(p.SceneObject.ActiveSelf ? "+" : "-")}"));

    /// <summary>
    /// Later siblings are drawn over earlier ones, so the last letter is the panel on top.
    /// </summary>
    private string DrawOrder() => string.Join("", Enumerable.Range(0, 3).Select(i => m_Diagram.Transform.GetChild(i).Name));

    /// <summary>A horizontal drag on the centre panel (screen centre) that ends <paramref name="net"/> pixels from where it began.</summary>
    private void Swipe(float net)
    {
        var centre = TestCanvas.Screen(320, 180);
        // Out 40 pixels (past the drag threshold) and back to the net movement.
        var outward = centre + new Vector2(net < 0 ? -40 : 40, 0);
        // Kept pressed so the pointer can come back before release. A net of 0 also goes out to
        // the right, so its left turn can't come from the outward move.
        TestCanvas.Drag(Engine, centre, outward, 2, release: false);
        GameInput.Move(0, centre + new Vector2(net, 0));
        Engine.Step(TestCanvas.Frame);
        GameInput.Release(0, centre + new Vector2(net, 0));
        Engine.Step(TestCanvas.Frame);
    }

    [Fact]
    public void ThePlacesLieOnTheRingAndOnlyTheCentrePanelShowsAtRestOnTop()
    {
        // 180 is half of a panel plus its spacing, (300 + 60) / 2. The side places lie a third of
        // the ring from the front, two thirds of the way to the back, so their scale is 1 - 0.6 *
        // 2/3 = 0.6. The centre has the highest order and is drawn last.
        Assert.Equal([0f, 180f, -180f], m_Diagram.Places.Select(p => MathF.Round(p.X, 3)));
        Assert.Equal([1f, 0.6f, 0.6f], m_Diagram.Places.Select(p => MathF.Round(p.ScaleTimes, 4)));
        Assert.Equal([2, 0, 1], m_Diagram.Places.Select(p => p.Order));
        Assert.Equal("A:0@0x1.0+ B:1@180x0.6- C:2@-180x0.6-", Layout());
        Assert.Equal("BCA", DrawOrder());
    }

    /// <summary>
    /// A right swipe adds one to each place modulo 3 (A from 0 to 1, C from 2 to 0); a left swipe
    /// takes one away.
    /// </summary>
    [Theory]
    [InlineData(1f, "A:1@180x0.6- B:2@-180x0.6- C:0@0x1.0+", "ABC")]
    [InlineData(-1f, "A:2@-180x0.6- B:0@0x1.0+ C:1@180x0.6-", "CAB")]
    [InlineData(0f, "A:2@-180x0.6- B:0@0x1.0+ C:1@180x0.6-", "CAB")]
    public void ASwipeTurnsTheRingOnePlaceInItsDirectionAndANetZeroDragTurnsLeft(float net, string layout, string order)
    {
        Swipe(net);
        Settle();

        Assert.Equal(layout, Layout());
        Assert.Equal(order, DrawOrder());
        Assert.Equal(["down", "turn"], m_Calls);
    }

    [Fact]
    public void ThreeRightSwipesBringEveryPanelBack()
    {
        for (var i = 0; i < 3; i++)
        {
            Swipe(30f);
            Settle();
        }

        Assert.Equal("A:0@0x1.0+ B:1@180x0.6- C:2@-180x0.6-", Layout());
        Assert.Equal(3, m_Calls.Count(c => c == "turn"));
    }

    [Fact]
    public void SidePanelsShowDuringTheFirstQuarterSecondOfAGlide()
    {
        Swipe(30f);
        var during = m_Panels.Select(p => p.SceneObject.ActiveSelf).ToArray();
        // Long enough for the side panels to hide but not for the glide to end: A is still short
        // of 180.
        Engine.Step(16, TestCanvas.Frame);

        Assert.Equal([true, true, true], during);
        Assert.Equal([false, false, true], m_Panels.Select(p => p.SceneObject.ActiveSelf));
        var halfway = ((RectNode)m_Panels[0].Transform).AnchoredPosition.X;
        Assert.InRange(halfway, 90f, 179f);
    }

    [Fact]
    public void ATurnInsideTheQuarterSecondOfTheLastEndsWithTheCentrePanelShownOnTop()
    {
        Swipe(30f);
        // Comes before the first turn has hidden its side panels. B was one of them and is now the
        // centre, so that earlier hiding must not take effect on it.
        Swipe(30f);
        Settle();

        Assert.Equal("A:2@-180x0.6- B:0@0x1.0+ C:1@180x0.6-", Layout());
        Assert.Equal("B", DrawOrder()[^1..]);
    }

    [Fact]
    public void InitAgainStartsOverFromTheChildrenAsTheyAreInsteadOfAddingASecondRing()
    {
        // At rest the children are in drawing order B, C, A: B now takes the centre.
        m_Diagram.RotationDiagramInit(() => m_Calls.Add("turn"), null);
        Settle();
        // m_Panels isn't assigned again, yet the layout now starts with B: the second Init
        // refilled the same list in child order.
        var restarted = Layout();
        Swipe(30f);
        Settle();

        Assert.Equal("B:0@0x1.0+ C:1@180x0.6- A:2@-180x0.6-", restarted);
        Assert.Equal(3, m_Diagram.Places.Count);
        Assert.Equal("B:1@180x0.6- C:2@-180x0.6- A:0@0x1.0+", Layout());
        // One turn for one swipe shows that the second Init replaced the callback and didn't add
        // to it.
        Assert.Equal(1, m_Calls.Count(c => c == "turn"));
    }

    /// <summary>
    /// The ratio runs from 0 at the front through 0.5 at the back to 1 at the front again, so 0.25
    /// is halfway down from 1 to 0.4, at 0.7. Outside 0 to 1 the result is 0 and an error is
    /// logged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.4f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, 1f, false)]
    [InlineData(0.25f, 0.7f, false)]
    [InlineData(1.2f, 0f, true)]
    [InlineData(-0.1f, 0f, true)]
    public void TheScaleFallsLinearlyToTheBackAndAPositionOffTheRingIsAnError(float ratio, float scale, bool error)
    {
        var errors = new List<string>();
        LogMessageReceiver receiver = (message, _, severity) =>
        {
            if (severity == LogSeverity.Error)
            {
                errors.Add(message);
            }
        };
        ConsoleLog.MessageReceivedThreaded += receiver;
        try
        {
            Assert.Equal(scale, m_Diagram.GetScaleTimes(ratio, 1f, 0.4f), 4);
        }
        finally
        {
            ConsoleLog.MessageReceivedThreaded -= receiver;
        }
        Assert.Equal(error ? ["当前比例必须是0-1的值"] : [], errors);
    }
}
