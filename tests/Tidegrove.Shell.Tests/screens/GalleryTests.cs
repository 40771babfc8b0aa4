/*
 * Plays the whole component gallery without a window and checks what each page ended up showing. A
 * scripted player acts before each frame, the engine is then stepped by a fixed time, and the
 * results are read from the page objects and from text found in the scene. A second, shorter test
 * builds the gallery alone and checks its list of pages. Both set the screen size before building
 * the gallery.
 */
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Screens.Gallery;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.Tests.Screens;

/// <summary>The component gallery played headless on the stepped clock, as the window's scripted run plays it.</summary>
public sealed class GalleryTests : ShellEngineFixture
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void TheScriptedRunPlaysEveryPageToItsExpectedOutcome()
    {
        GameScreen.SetSize(1920, 1080);
        var gallery = GalleryScreen.Build();
        var player = new GalleryPlayer(gallery);
        var shots = new List<string>();
        var list = gallery.Pages.OfType<RecyclingListPage>().Single();
        var endShown = false;
        var mostLive = 0;
        // The frame limit stops a player that gets stuck; the loop then ends with Finished still
        // false and the assertion below fails instead of hanging.
        for (var frame = 0; frame < 20 * GalleryPlayer.StageFrames && !player.Finished; frame++)
        {
            if (player.BeforeFrame() is { } shot)
            {
                shots.Add(shot);
                // The last row is looked up before this frame is stepped, because the script soon
                // moves the list away from its end.
                endShown |= shot == "list-end" && list.Column!.GetTemplates(RecyclingListPage.RowCount - 1);
            }
            Engine.Step(Frame);
            mostLive = Math.Max(mostLive, list.LiveColumnItems);
        }

        // Checked before Finished so that a failing stage is reported by its own message.
        Assert.Null(player.Failure);
        Assert.True(player.Finished);
        Assert.Equal(["list-top", "list-flung", "list-end", "list-end-back", "cards-end", "cards-start"], shots.Take(6));
        Assert.True(endShown, "the column shows its last row at its end");
        // The column made no more items than were live at once at the peak, so rows are reused
        // while scrolling.
        Assert.Equal(list.Column!.Items.Count, mostLive);
        Assert.True(list.Cards!.GetTemplates(0), "the cards are dragged back to their start");
        Assert.Equal(new DateTime(2025, 1, 30, 10, 0, 0), gallery.Pages.OfType<DatePickerPage>().Single().Group!._selectDate);
        var carousel = gallery.Pages.OfType<CarouselPage>().Single().Diagram!;
        Assert.Equal("晨潮岛", carousel.GetComponentsInChildren<UIRotationDiagramTemplate>(true).Single(p => p.m_PosId == 0).Name);
        // Pages are read while shown (finding an object looks only among active ones).
        gallery.Show(gallery.Pages.ToList().FindIndex(p => p is ColorPickerPage));
        Assert.Equal("滑块 0.73 → 第 68 行\n#33CC00", SceneObject.Find("Reading")!.GetComponentInChildren<UIRichText>()!.Content);
        gallery.Show(gallery.Pages.ToList().FindIndex(p => p is InteractionPage));
        var log = SceneObject.Find("Log")!.GetComponentInChildren<UIRichText>()!.Content;
        Assert.Equal("单击 → 双击 → 长按 → 开始拖动 → 结束拖动", log);
        Assert.Equal("点到了：背后的按钮", SceneObject.Find("Clicked")!.GetComponentInChildren<UIRichText>()!.Content);
    }

    [Fact]
    public void EveryPageOfTheAssemblyIsATabInItsOrder()
    {
        GameScreen.SetSize(1920, 1080);
        var gallery = GalleryScreen.Build();

        Assert.Equal(gallery.Pages.OrderBy(p => p.Order).Select(p => p.Key), gallery.Pages.Select(p => p.Key));
        Assert.Contains(gallery.Pages, p => p is RecyclingListPage);
        Assert.Equal(gallery.Pages.Count, gallery.Pages.Select(p => p.Key).Distinct().Count());
        // The last index is the upper edge of what Show accepts here.
        gallery.Show(gallery.Pages.Count - 1);
        Assert.Equal(gallery.Pages.Count - 1, gallery.Current);
    }
}
