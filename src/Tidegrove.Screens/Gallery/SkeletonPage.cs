/*
 * Plays sample animations on three figures, a frame sequence and a clip, and scripts a run that
 * pictures them at fixed times. Build creates the players and keeps them in fields, which Stages
 * and its helpers command directly, without pointer input. Freeze pins the players, Hold pins one
 * figure to a time, and Say captions what is seen. Figures are addressed by their position in
 * Build's table: 0 and 1 walk, 2 idles in the tint, so reordering the table means changing the
 * stages too.
 */
using System.Numerics;
using Tidegrove.Platform.Animation;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Resources;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Skeletal;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// The animation players: three islanders on the skeletal runtime (the default skin and the coral skin walking, a
/// tinted one idling), the sparkle frame sequence, and a badge bobbing on a legacy clip started by showing it.
/// The scripted run freezes each picture at a set time of the animations, so the screenshots are repeatable.
/// </summary>
public sealed class SkeletonPage : GalleryPage
{
    private static readonly Color s_Tint = new(1f, 0.55f, 0.5f);

    private readonly List<UISkeletonFunction> m_Figures = [];
    private UISequencePlay? m_Sparkle;
    private LegacyAnimation? m_Badge;
    private UIRichText? m_Status;

    public override string Title => "骨骼动画";

    public override int Order => 60;

    public override string Key => "skeleton";

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "骨骼动画：同一套骨骼换皮肤、染色、在轨道上切换动画；右侧是逐帧序列与一段传统动画。");
        // The first read of Hero loads both sample bundles. It is null when the skeleton is
        // missing or cannot be parsed; the page is still built, and the status line at the end
        // names the bundle.
        var data = SampleAnimationContent.Hero;
        (string Caption, string Skin, string Animation)[] figures =
        [
            ("默认皮肤 · walk", SkeletonData.DefaultSkinName, "walk"),
            ("珊瑚皮肤 · walk", "coral", "walk"),
            ("染色 · idle", SkeletonData.DefaultSkinName, "idle"),
        ];
        for (var i = 0; i < figures.Length; i++)
        {
            var (caption, skin, animation) = figures[i];
            var card = At("Card" + i, root, new Vector2(0.5f, 0.5f), new Vector2(-640f + 430f * i, -10f), new Vector2(400f, 600f));
            Image(card, Panel, Rounded, sliced: true, hit: false);
            Label(At("Label", card, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(380f, 50f)), "Text", caption, 34, Muted);
            var figure = At("Figure", card, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(10f, 10f));
            figure.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
            var graphic = figure.AddComponent<SkeletonGraphic>();
            graphic.InitialSkinName = skin;
            graphic.StartingAnimation = animation;
            graphic.SkeletonData = data;
            m_Figures.Add(figure.AddComponent<UISkeletonFunction>());
        }
        m_Figures[2].SetColor(s_Tint);

        var side = At("Side", root, new Vector2(0.5f, 0.5f), new Vector2(740f, -10f), new Vector2(300f, 600f));
        Image(side, Panel, Rounded, sliced: true, hit: false);
        var sparkle = At("Sparkle", side, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(64f, 64f));
        sparkle.Transform.LocalScale = new Vector3(2.5f, 2.5f, 1f);
        m_Sparkle = sparkle.AddComponent<UISequencePlay>();
        m_Sparkle.Frames = SampleAnimationContent.Sparkle;
        m_Sparkle.Framerate = 12f;
        Label(At("SparkleLabel", side, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(280f, 50f)), "Text", "逐帧序列", 34, Muted);

        var badge = At("Badge", side, new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(90f, 90f));
        Image(badge, Accent, BuiltinResources.Load<Sprite>("Sprites/UI/Star"), hit: false);
        m_Badge = badge.AddComponent<LegacyAnimation>();
        var bob = new AnimationClip("bob") { Loop = true };
        // First and last keys are equal in both curves, so the 1.2 second loop closes without a
        // jump.
        bob.SetCurve(ClipProperty.PositionY, new AnimationCurve(new Keyframe(0f, -100f), new Keyframe(0.6f, -70f), new Keyframe(1.2f, -100f)));
        bob.SetCurve(ClipProperty.RotationZ, new AnimationCurve(new Keyframe(0f, -10f), new Keyframe(0.6f, 10f), new Keyframe(1.2f, -10f)));
        m_Badge.Clip = bob;
        badge.AddComponent<UIAnimationPlay>();
        Label(At("BadgeLabel", side, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(280f, 50f)), "Text", "传统动画", 34, Muted);

        m_Status = Label(At("Status", root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1600f, 50f)), "Text",
            data is null ? "没有找到示例骨骼包 " + SampleAnimationContent.SkeletonBundle : "", 34, Accent);
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        // Takes no picture: it only stops the players, so that the next stage's picture shows them
        // held.
        yield return new GalleryStage("skeleton-freeze", () => driver.Idle, () => Freeze(0f), Settle: 2, Screenshot: false);
        yield return new GalleryStage("skeleton-walk", () => driver.Idle, () =>
        {
            // Acts come after the stage's own picture, so this pose, jump at 0.45 and idle at 0.6,
            // appears under skeleton-tint-jump.
            Hold(m_Figures[0], "jump", 0.45f);
            Hold(m_Figures[2], "idle", 0.6f);
            Say("默认皮肤在 jump 的最高点；右边的角色整体染上了暖红色调");
        });
        yield return new GalleryStage("skeleton-tint-jump", () => driver.Idle, () =>
        {
            // Only the skins change; neither track is restarted, so the jump and walk poses stay
            // as they were held.
            m_Figures[0].SetSkin("coral");
            m_Figures[1].SetSkin(SkeletonData.DefaultSkinName);
            Say("两个角色互换了皮肤，动画不变");
        });
        yield return new GalleryStage("skeleton-skins-swapped", () => driver.Idle, () => { });
        yield return new GalleryStage("skeleton-live", () => driver.Idle, () =>
        {
            // Sets the players going again after the holds, without a picture, since moving
            // figures would differ from run to run. The skins stay swapped.
            m_Figures[0].Play(0, "walk", true);
            m_Figures[1].Play(0, "walk", true);
            m_Figures[2].Play(0, "idle", true);
            m_Figures[0].Add(0, "jump", false, 0.5f);
            m_Sparkle!.Framerate = 12f;
            m_Badge!.Play();
            Say("");
        }, Screenshot: false);
    }

    /// <summary>Stops every player at a set point, so that the next pictures are the same on every run.</summary>
    private void Freeze(float walkTime)
    {
        Hold(m_Figures[0], "walk", walkTime);
        Hold(m_Figures[1], "walk", walkTime);
        Hold(m_Figures[2], "idle", 0f);
        // Frame 3 is the fourth, so the list needs more than three; without frames or an image the
        // sequence is left alone.
        if (m_Sparkle is { image: { } image } sparkle && sparkle.Frames is { Count: > 3 } frames)
        {
            // A rate of 0 keeps the sequence from moving on and replacing the sprite set next.
            sparkle.Framerate = 0f;
            image.Sprite = frames[3];
            image.SetNativeSize();
        }
        if (m_Badge is { Clip: { } clip } badge)
        {
            // Stopped first, or the running clip would overwrite the sampled pose. Time 0.3 is
            // halfway from the low key at 0 to the high key at 0.6.
            badge.Stop();
            clip.SampleInto(badge.Transform, 0.3f);
        }
        Say("两种皮肤停在 walk 的同一时刻");
    }

    /// <summary>Plays an animation held at <paramref name="time"/>: no mix from the one before, and frozen.</summary>
    private static void Hold(UISkeletonFunction figure, string animation, float time)
    {
        if (figure.Play(0, animation, true) is { } entry)
        {
            // Otherwise a blend from the animation before could show in the pose, and the picture
            // would depend on what ran earlier.
            entry.MixDuration = 0f;
            entry.TrackTime = time;
        }
        // Comes last, because Play sets the figure moving; it also runs when Play returns no
        // entry.
        figure.Stop();
    }

    private void Say(string text)
    {
        // With no skeleton, Build's message about the missing bundle must stay, so later texts are
        // dropped.
        if (m_Status is not null && SampleAnimationContent.Hero is not null)
        {
            m_Status.Content = text;
        }
    }
}
