using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Tweening;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static HotFix.Sctipts.Game.Panels.PanelKit;
using static Tidegrove.Platform.UI.UINodes;

namespace HotFix.Sctipts.Game.Panels;

/// <summary>
/// The panel of one placed building, sliding in from the right and fading in as it opens (its tween components)
/// and back out as it closes: the building's name and picture in its tint, the hue strip (a choice tints the
/// building), "Original" (back to its own colours) and Demolish (after a confirmation). Its parts are found
/// through the panel's <see cref="UIReference"/>. Main thread only.
/// </summary>
public sealed class BuildingPanel
{
    public const float SlideSeconds = 0.3f;

    // Clear of the carousel's arrow above and the buttons below.
    private static readonly Vector2 s_Hidden = new(320f, 70f);
    private static readonly Vector2 s_Shown = new(-310f, 70f);

    private readonly IGameCommands m_Game;
    private readonly DemolishConfirm m_Confirm;
    private readonly UIReference m_Parts;
    private readonly Texture2D m_StripTexture;
    private readonly HueStrip m_Strip;
    private readonly RectNode m_Rect;
    private readonly CanvasGroup m_Group;
    private Tween? m_Leaving;

    public BuildingPanel(IGameCommands game, SceneObject uiRoot, DemolishConfirm confirm)
    {
        m_Game = game;
        m_Confirm = confirm;
        Root = At("BuildingPanel", uiRoot, new Vector2(1f, 0.5f), s_Hidden, new Vector2(560f, 800f));
        // Built hidden: the tween components record the hidden place as their start.
        Root.SetActive(false);
        Image(Root, PanelLine, Rounded, sliced: true);
        Image(Node("Body", Root, Vector2.Zero, Vector2.One, new Vector2(3f, 3f), new Vector2(-3f, -3f)), Panel, Rounded, sliced: true, hit: false);
        var centre = new Vector2(0.5f, 0.5f);
        var title = Text(At("Title", Root, centre, new Vector2(-30f, 335f), new Vector2(420f, 64f)), "", 44, Ink);
        var close = IconButton(At("BtnClose", Root, centre, new Vector2(220f, 335f), new Vector2(76f, 76f)), "close", 52);
        var picture = Image(At("Picture", Root, centre, new Vector2(0f, 165f), new Vector2(220f, 220f)), Color.White, hit: false);
        Caption(At("TintCaption", Root, centre, new Vector2(-150f, 8f), new Vector2(200f, 44f)), GameTexts.Tint, 32, Muted);
        m_StripTexture = ColorRGB.CalcArrayColorHeightPanel();
        var strip = At("HueStrip", Root, centre, new Vector2(-150f, -152f), new Vector2(64f, 256f));
        Image(strip, Color.White, Sprite.FromTexture(m_StripTexture));
        strip.AddComponent<ColorRGB>();
        m_Strip = new HueStrip((RectNode)strip.Transform);
        Image(At("SwatchFrame", Root, centre, new Vector2(70f, -95f), new Vector2(156f, 156f)), Ink, Rounded, sliced: true, hit: false);
        var swatch = Image(At("Swatch", Root, centre, new Vector2(70f, -95f), new Vector2(140f, 140f)), Color.White, hit: false);
        // An untinted building has no colour of its own to show: the swatch says so instead of showing white.
        var swatchText = Caption(Node("SwatchText", swatch.SceneObject, Vector2.Zero, Vector2.One, new Vector2(6f, 0f), new Vector2(-6f, 0f)),
            GameTexts.OriginalColour, 28, Muted);
        var original = TextButton(At("BtnOriginal", Root, centre, new Vector2(70f, -235f), new Vector2(240f, 70f)), GameTexts.OriginalColour, Quiet, Ink, 30);
        var demolish = TextButton(At("BtnDemolish", Root, centre, new Vector2(0f, -340f), new Vector2(440f, 80f)), GameTexts.Demolish, Danger, Ink, 36);

        m_Parts = Root.AddComponent<UIReference>();
        m_Parts.fields.Add(Ref("Title", title));
        m_Parts.fields.Add(Ref("Picture", picture));
        m_Parts.fields.Add(Ref("HueStrip", m_Strip.Handler));
        m_Parts.fields.Add(Ref("Swatch", swatch));
        m_Parts.fields.Add(Ref("SwatchText", swatchText.SceneObject));
        m_Parts.fields.Add(Ref("BtnOriginal", original));
        m_Parts.fields.Add(Ref("BtnDemolish", demolish));
        m_Parts.fields.Add(Ref("BtnClose", close));

        m_Rect = (RectNode)Root.Transform;
        m_Group = Root.AddComponent<CanvasGroup>();
        var slide = Root.AddComponent<UIDoMoveAnchoredPosition>();
        slide.LocalTrgV2 = s_Shown;
        slide.TargetTime = SlideSeconds;
        slide.Loop = 1;
        slide.EaseType = Ease.OutCubic;
        var fade = Root.AddComponent<UIDoCanvasGroup>();
        fade.TargetTime = SlideSeconds;

        Wire();
    }

    public SceneObject Root { get; }

    /// <summary>The building shown, or null while the panel is closed or closing.</summary>
    public PlacedBuilding? Building { get; private set; }

    /// <summary>True while the panel slides in or out.</summary>
    public bool Moving => Root.ActiveSelf && (m_Leaving is { IsActive: true } || m_Rect.AnchoredPosition != s_Shown);

    public void Open(PlacedBuilding building)
    {
        m_Leaving?.Kill();
        m_Leaving = null;
        Building = building;
        Refresh();
        if (!Root.ActiveSelf)
        {
            Root.SetActive(true);
        }
        else
        {
            // Open already (or closing): stay, shown.
            m_Rect.AnchoredPosition = s_Shown;
            m_Group.Alpha = 1f;
        }
    }

    /// <summary>Slides and fades the panel out, then hides it.</summary>
    public void Close()
    {
        Building = null;
        m_Confirm.Close();
        if (!Root.ActiveSelf || m_Leaving is { IsActive: true })
        {
            return;
        }
        var from = m_Rect.AnchoredPosition;
        var alpha = m_Group.Alpha;
        m_Leaving = Tweens.To(() => 0f, t =>
        {
            m_Rect.AnchoredPosition = Vector2.Lerp(from, s_Hidden, t);
            m_Group.Alpha = alpha * (1f - t);
        }, 1f, SlideSeconds).SetEase(Ease.InCubic).SetTarget(this).OnComplete(() =>
        {
            m_Leaving = null;
            Root.SetActive(false);
        });
    }

    /// <summary>Takes the building's newest state from the game; closes when it is gone.</summary>
    public void Refresh()
    {
        if (Building is not { } shown)
        {
            return;
        }
        var current = m_Game.State.Buildings.FirstOrDefault(b => b.Building == shown.Building);
        if (current is null)
        {
            Close();
            return;
        }
        Building = current;
        var row = m_Game.Tables.FindBuilding(Building.Type);
        m_Parts.GetValue<UIRichText>("Title")!.Content = DemolishConfirm.BuildingName(m_Game, Building.Type);
        var picture = m_Parts.GetValue<Image>("Picture")!;
        picture.Sprite = row is null ? null : Picture(row.SpritePath);
        picture.Enabled = picture.Sprite is not null;
        ShowTint(TintText.Parse(Building.Tint));
    }

    /// <summary>The picture tinted <paramref name="colour"/> as the building shows it; the swatch in it, or, for white (the building's own
    /// colours), dark with the word for them, and then the "Original" button, with nothing to undo, is away.</summary>
    private void ShowTint(Color colour)
    {
        var untinted = TintText.Of(colour) == TintText.Untinted;
        m_Parts.GetValue<Image>("Picture")!.Color = TintText.Shade(colour);
        m_Parts.GetValue<Image>("Swatch")!.Color = untinted ? Panel : colour;
        m_Parts.GetValue<SceneObject>("SwatchText")!.SetActive(untinted);
        m_Parts.GetValue<Button>("BtnOriginal")!.SceneObject.SetActive(!untinted);
    }

    private void Wire()
    {
        var picker = m_Strip;
        picker.Moved = value => ShowTint(ColorRGB.GetColorBySliderValue(value, m_StripTexture));
        picker.Chosen = value => SendTint(TintText.Of(ColorRGB.GetColorBySliderValue(value, m_StripTexture)));
        m_Parts.GetValue<Button>("BtnOriginal")!.OnClick.AddListener(() =>
        {
            ShowTint(Color.White);
            SendTint(TintText.Untinted);
        });
        m_Parts.GetValue<Button>("BtnDemolish")!.OnClick.AddListener(() =>
        {
            if (Building is { } building)
            {
                m_Confirm.Ask(building);
            }
        });
        m_Parts.GetValue<Button>("BtnClose")!.OnClick.AddListener(Close);
    }

    private void SendTint(string tint)
    {
        if (Building is { } building && !string.Equals(building.Tint, tint, StringComparison.OrdinalIgnoreCase))
        {
            m_Game.Tint(building.Building, tint);
        }
    }
}
