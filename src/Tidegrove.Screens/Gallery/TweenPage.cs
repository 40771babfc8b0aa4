/*
 * Fills a page with a grid of tiles under one parent object, puts tween components on objects
 * inside them and gives each its target, duration, loops and ease. Build has to run first, because
 * it stores the tile parent and the status label that the scripted stages use. Those stages then
 * restart the tiles, step the tweens to 0.8 s and 2.0 s, and let time run again. Restart sets the
 * global GameTime.TimeScale to 0, and only the last stage sets it back to 1.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// One tile per tween component, each animating its own object every time the tiles are shown: a slide, an
/// anchored slide, two whole turns, a fade-in after a delay, an image and a text colour, and a door whose panels
/// slide open. The scripted run restarts the tiles with game time stopped and advances the tweens by set steps, so
/// its pictures are repeatable.
/// </summary>
public sealed class TweenPage : GalleryPage
{
    /// <summary>
    /// Parent of all the tiles and null until Build; Restart switches this one object off and on to
    /// restart them together.
    /// </summary>
    private SceneObject? m_Tiles;
    private UIRichText? m_Status;

    public override string Title => "缓动组件";

    public override int Order => 70;

    public override string Key => "tween";

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "每块在显示时从记录的起点重新开始自己的缓动；隐藏时停下，再次显示时从头来过。");
        m_Tiles = Fill("Tiles", root);
        var star = BuiltinResources.Load<Sprite>("Sprites/UI/Star");

        var move = Tile(0, "UIDoMove · 往返");
        var mover = At("Star", move, new Vector2(0.5f, 0.5f), new Vector2(-120f, -20f), new Vector2(90f, 90f));
        Image(mover, Accent, star, hit: false);
        var doMove = mover.AddComponent<UIDoMove>();
        // Worked out from the current position, so the star must be placed first: it starts 120
        // left of the tile's centre and ends 120 right of it.
        doMove.LocalTrgV3 = mover.Transform.LocalPosition + new Vector3(240f, 0f, 0f);
        Settings(doMove, 1.2f, -1, LoopType.Yoyo, Ease.InOutSine);

        var anchored = Tile(1, "UIDoMoveAnchoredPosition");
        var badge = At("Badge", anchored, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(120f, 60f));
        Image(badge, Sea, Rounded, sliced: true, hit: false);
        var doAnchored = badge.AddComponent<UIDoMoveAnchoredPosition>();
        // A constant, not derived from the badge's position as the star's target is: changing the
        // start of y = -90 leaves it as it stands.
        doAnchored.LocalTrgV2 = new Vector2(0f, 50f);
        Settings(doAnchored, 1f, 2, LoopType.Yoyo, Ease.OutBack);

        var rotation = Tile(2, "UIDoRotation · 720°");
        var spinner = At("Spinner", rotation, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(130f, 130f));
        Image(spinner, Ink, star, hit: false);
        var doRotation = spinner.AddComponent<UIDoRotation>();
        doRotation.LocalTrgV3 = new Vector3(0f, 0f, -720f);
        Settings(doRotation, 3f, -1, LoopType.Restart, Ease.Linear);

        var fade = Tile(3, "UIDoCanvasGroup · 延迟淡入");
        var card = At("Card", fade, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(260f, 150f));
        Image(card, new Color(0.20f, 0.52f, 0.40f), Rounded, sliced: true, hit: false);
        Label(card, "Text", "你好，岛民", 40, Ink);
        card.AddComponent<CanvasGroup>();
        var doFade = card.AddComponent<UIDoCanvasGroup>();
        // Set by hand instead of through Settings, so loops and ease stay at the component's
        // defaults. The 0.5 s delay and 1.5 s fade end together at 2.0 s, the time of the second
        // picture.
        doFade.DelayTime = 0.5f;
        doFade.TargetTime = 1.5f;

        var image = Tile(4, "UIDoImage · 变色");
        var swatch = At("Swatch", image, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(180f, 140f));
        Image(swatch, Sea, Rounded, sliced: true, hit: false);
        var doImage = swatch.AddComponent<UIDoImage>();
        doImage.m_Color = Accent;
        Settings(doImage, 1.5f, -1, LoopType.Yoyo, Ease.InOutQuad);

        var text = Tile(5, "UIDoTextColor");
        var words = Label(At("Words", text, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(360f, 120f)), "Text", "潮汐来了", 72, Ink);
        // Goes on the label's own object, a child of "Words", because that is where the text
        // component is.
        var doText = words.SceneObject.AddComponent<UIDoTextColor>();
        doText.m_Color = new Color(0.93f, 0.42f, 0.36f);
        Settings(doText, 1.5f, -1, LoopType.Yoyo, Ease.Linear);

        var door = Tile(6, "UIDoor · 开门");
        var frame = At("Door", door, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(240f, 170f));
        Image(frame, new Color(0.02f, 0.06f, 0.12f), hit: false);
        Label(frame, "Text", "★", 80, Accent);
        var doorComponent = frame.AddComponent<UIDoor>();
        // The side is the sign for both place and direction. Two leaves 120 wide at x = -60 and 60
        // close the 240-wide frame; each moves 80 outwards, which leaves a gap of 160 around the
        // star.
        foreach (var side in new[] { -1f, 1f })
        {
            var leaf = At(side < 0 ? "Left" : "Right", frame, new Vector2(0.5f, 0.5f), new Vector2(side * 60f, 0f), new Vector2(120f, 170f));
            Image(leaf, new Color(0.55f, 0.38f, 0.22f), hit: false);
            doorComponent.roots.Add(leaf.Transform);
            var slide = leaf.AddComponent<UIDoMove>();
            slide.LocalTrgV3 = leaf.Transform.LocalPosition + new Vector3(side * 80f, 0f, 0f);
            slide.DelayTime = 0.3f;
            Settings(slide, 1f, 1, LoopType.Restart, Ease.OutCubic);
        }

        // Hangs from the root, not from the tiles, so it stays visible while Restart switches them
        // off.
        m_Status = Label(At("Status", root, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(1600f, 50f)), "Text", "", 34, Accent);
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        yield return new GalleryStage("tween-restart", () => driver.Idle, () => Restart(0.8f), Settle: 2, Screenshot: false);
        // The name gives the time already reached and the action moves on to the next: 0.8 + 1.2 =
        // 2.0. The text is passed in because Advance knows only its own step.
        yield return new GalleryStage("tween-at-0.8s", () => driver.Idle, () => Advance(1.2f, "2.0"));
        yield return new GalleryStage("tween-at-2.0s", () => driver.Idle, () => { });
        yield return new GalleryStage("tween-live", () => driver.Idle, () =>
        {
            GameTime.TimeScale = 1f;
            m_Status!.Content = "";
        }, Screenshot: false);
    }

    /// <summary>Shows the tiles afresh with game time stopped, then moves every tween <paramref name="seconds"/> on.</summary>
    private void Restart(float seconds)
    {
        // Time stops before the tiles come back, so only the explicit step below moves the tweens,
        // whatever the frame rate.
        GameTime.TimeScale = 0f;
        m_Tiles!.SetActive(false);
        m_Tiles.SetActive(true);
        // The invariant culture keeps the decimal point in "0.8", so the picture does not vary
        // with the machine's locale.
        Advance(seconds, seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Takes the step and, apart from it, the total to display; nothing here adds up the steps, so
    /// the caller must keep the two in agreement.
    /// </summary>
    private void Advance(float seconds, string at)
    {
        Tweens.Advance(seconds, seconds);
        m_Status!.Content = "游戏时间暂停，缓动推进到第 " + at + " 秒";
    }

    private SceneObject Tile(int index, string caption)
    {
        // Fills rows of four from the left: index 5 gives column 1, row 1 and so the position
        // (-220, -210). The pitch of 440 x 380 leaves gaps of 30 and 40 between tiles.
        var column = index % 4;
        var row = index / 4;
        var tile = At("Tile" + index, m_Tiles!, new Vector2(0.5f, 0.5f), new Vector2(-660f + 440f * column, 170f - 380f * row), new Vector2(410f, 340f));
        Image(tile, Panel, Rounded, sliced: true, hit: false);
        Label(At("Caption", tile, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(390f, 50f)), "Text", caption, 30, Muted);
        return tile;
    }

    private static void Settings(UIDoBase component, float seconds, int loops, LoopType loopType, Ease ease)
    {
        component.TargetTime = seconds;
        component.Loop = loops;
        component.LoopType = loopType;
        component.EaseType = ease;
    }
}
