/*
 * Checks that instantiating a button subtree yields a self-contained widget. The test builds a
 * button with an image and a child label, sets values on them, clones the root object through
 * SceneObject.Instantiate and compares the clone with its source. Values must carry over, while a
 * reference into the copied subtree must be redirected to the copy.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;

namespace Tidegrove.Platform.Tests.UI;

public sealed class WidgetCopyTests : UiFixture
{
    [Fact]
    public void ACopiedButtonKeepsItsLookAndPointsAtItsOwnGraphic()
    {
        var original = Box("button", Root, new Vector2(10, 10), new Vector2(100, 40));
        var image = original.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        image.Sprite = Sprite.FromTexture(new Texture2D(4, 4, "dot"));
        image.Type = ImageType.Sliced;
        var label = Box("label", original, Vector2.Zero, new Vector2(100, 40)).AddComponent<Text>();
        label.Content = "第1区";
        label.FontSize = 32;
        label.Alignment = TextAnchor.MiddleLeft;
        var button = original.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.Red, Color.Green, Color.Blue, Color.Gray);
        button.Interactable = false;

        var copy = SceneObject.Instantiate(original, Root.Transform);
        var copiedImage = copy.GetComponent<Image>()!;
        var copiedLabel = copy.GetComponentInChildren<Text>()!;
        var copiedButton = copy.GetComponent<Button>()!;

        Assert.Equal((image.Color, image.Sprite, ImageType.Sliced), (copiedImage.Color, copiedImage.Sprite, copiedImage.Type));
        Assert.Equal(("第1区", 32, TextAnchor.MiddleLeft), (copiedLabel.Content, copiedLabel.FontSize, copiedLabel.Alignment));
        // A plain field copy would leave TargetGraphic on the original's image, and the copy would
        // then tint the wrong widget; identity, not equality, is what shows the redirect.
        Assert.Same(copiedImage, copiedButton.TargetGraphic);
        Assert.Equal(button.Colors, copiedButton.Colors);
        Assert.False(copiedButton.Interactable);
    }
}
