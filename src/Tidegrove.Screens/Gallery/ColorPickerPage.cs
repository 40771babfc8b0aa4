/*
 * Turns a slider value from the hue strip into a colour and shows it in four places: the generated
 * panel, the swatch, the marker on the strip and the written reading. Build creates the strip
 * texture and the nodes, hands Pick to the strip as its callback and calls it once for the
 * starting state. Every later pick takes the same path, replacing the panel's texture while the
 * strip's stays.
 */
using System.Globalization;
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.UI;
using static Tidegrove.Screens.UiKit;
using static Tidegrove.Platform.UI.UINodes;

namespace Tidegrove.Screens.Gallery;

/// <summary>
/// The colour picker's two textures: the hue strip (press or drag it to pick) and the colour panel made for the colour
/// read back from the strip, with a swatch and the row the slider position reads.
/// </summary>
public sealed class ColorPickerPage : GalleryPage
{
    /// <summary>
    /// Kept in a field because each Pick reads its colour back from this texture.
    /// </summary>
    private Texture2D? m_Strip;
    private Image? m_Panel;
    private Image? m_Swatch;
    private RectNode? m_Marker;
    private UIRichText? m_Reading;

    public override string Title => "取色器";

    public override int Order => 80;

    public override string Key => "color";

    public override void Build(SceneObject root)
    {
        GalleryScreen.Caption(root, "左边是色相条（按下或拖动取色），中间是为取到的颜色生成的色板：从左到右由白到该色，从上到下渐黑。");
        m_Strip = ColorRGB.CalcArrayColorHeightPanel();
        var strip = At("HueStrip", root, new Vector2(0.5f, 0.5f), new Vector2(-520f, -40f), new Vector2(64f, 640f));
        Image(strip, Color.White, Sprite.FromTexture(m_Strip));
        strip.AddComponent<HueStripPicker>().Picked = Pick;
        // Anchored to the bottom centre of the strip, so its anchored Y is the height above the
        // strip's lower edge.
        var marker = At("Marker", strip, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(96f, 10f));
        Image(marker, Ink, hit: false);
        m_Marker = (RectNode)marker.Transform;

        var panel = At("ColorPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(640f, 640f));
        m_Panel = Image(panel, Color.White, hit: false);

        var swatch = At("Swatch", root, new Vector2(0.5f, 0.5f), new Vector2(560f, 120f), new Vector2(240f, 240f));
        Image(At("Frame", swatch, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(256f, 256f)), Ink, Rounded, sliced: true, hit: false);
        m_Swatch = Image(At("Colour", swatch, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 240f)), Color.White, hit: false);
        m_Reading = Label(At("Reading", root, new Vector2(0.5f, 0.5f), new Vector2(560f, -140f), new Vector2(520f, 160f)), "Text", "", 36, Ink);
        // Has to come last: Pick uses the strip, panel, swatch, marker and reading set above.
        // Value 1 puts the marker at the bottom.
        Pick(1f);
    }

    public override IEnumerable<GalleryStage> Stages(GalleryDriver driver)
    {
        // Goes through the panel's parent, the page root, to its sibling; the name must match the
        // one given in Build.
        var strip = m_Panel!.SceneObject.Transform.Parent!.Find("HueStrip")!;
        yield return new GalleryStage("color-red", () => driver.Idle, () => driver.Tap(GalleryDriver.PointOf(strip, new Vector2(0.5f, 0.62f))));
        // Pictures are taken before a stage's own action, so this one shows the tap queued by
        // color-red, and the tap queued here appears in color-picked-again.
        yield return new GalleryStage("color-picked", () => driver.Idle, () => driver.Tap(GalleryDriver.PointOf(strip, new Vector2(0.5f, 0.27f))));
        yield return new GalleryStage("color-picked-again", () => driver.Idle, () => { });
    }

    /// <summary>Reads the strip at <paramref name="value"/>, makes the panel for that colour and shows the reading.</summary>
    private void Pick(float value)
    {
        var colour = ColorRGB.GetColorBySliderValue(value, m_Strip!);
        // Used only for the reading. Value 1 gives row 0 and value 0 the last row; fractions are
        // cut off.
        var row = (int)((1f - value) * (ColorRGB.texPixelHeightHeightPanel - 1));
        var previous = m_Panel!.Sprite;
        m_Panel.Sprite = Sprite.FromTexture(ColorRGB.CalcArrayColorColorPanel(colour));
        // The old sprite and its texture are destroyed only after the panel has its new one, so
        // the image never points at a destroyed sprite. Without this, each step of a drag would
        // leave another texture behind.
        if (previous is not null)
        {
            SceneObject.Destroy(previous.Texture);
            SceneObject.Destroy(previous);
        }
        m_Swatch!.Color = colour;
        // 640 is the strip's height in canvas units, so value 0.25 puts the marker 480 above the
        // bottom. Change both together.
        m_Marker!.AnchoredPosition = new Vector2(0f, 640f * (1f - value));
        var (r, g, b, _) = colour.ToRgba32();
        m_Reading!.Content = string.Create(CultureInfo.InvariantCulture, $"滑块 {value:0.00} → 第 {row} 行\n#{r:X2}{g:X2}{b:X2}");
    }
}
