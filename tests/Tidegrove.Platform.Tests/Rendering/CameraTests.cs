/*
 * Checks the orthographic camera's coordinate conversions, the choice of the main camera and
 * rendering into a texture. MakeCamera and Square build scene objects from the values each test's
 * arithmetic relies on. The conversion and picture tests derive their expected numbers from the
 * orthographic size, which is half the visible height in world units.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Rendering;

public sealed class CameraTests : EngineFixture
{
    private Camera MakeCamera(Vector3 position, float size)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.OrthographicSize = size;
        return camera;
    }

    // A 1280x720 screen, camera at (10, 20) showing 5 units above and below: 8.889 units to each side.
    [Theory]
    [InlineData(640f, 360f, 10f, 20f)]
    [InlineData(0f, 0f, 1.1111f, 15f)]
    [InlineData(1280f, 720f, 18.8889f, 25f)]
    [InlineData(960f, 540f, 14.4444f, 22.5f)]
    public void ScreenAndWorldPointsConvertBothWays(float sx, float sy, float wx, float wy)
    {
        GameScreen.SetSize(1280, 720);
        var camera = MakeCamera(new Vector3(10, 20, -10), 5f);
        // For (960, 540) the point lies 320 of 640 pixels right of the centre, so 0.5 x 8.889 =
        // 4.444 and x is 14.444; y is 20 + 0.5 x 5 = 22.5. The third component is the distance
        // from the camera, so 10 from z = -10 gives z = 0.
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 10f));
        Assert.Equal(wx, world.X, 3);
        Assert.Equal(wy, world.Y, 3);
        Assert.Equal(0f, world.Z, 3);
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(new Vector3(sx, sy, 10f), back, new Vector3Comparer(0.01f));
        var viewport = camera.WorldToViewportPoint(world);
        Assert.Equal(new Vector3(sx / 1280f, sy / 720f, 10f), viewport, new Vector3Comparer(0.0001f));
    }

    [Fact]
    public void TheMainCameraIsTheEnabledOneWithTheLowestDepth()
    {
        var far = MakeCamera(Vector3.Zero, 5f);
        far.Depth = 2f;
        var near = MakeCamera(Vector3.Zero, 5f);
        near.Depth = -1f;
        var other = MakeCamera(Vector3.Zero, 5f);
        // This camera has the lowest depth but is not marked as main, so it must be ignored, even
        // at the end when no other camera is left.
        other.IsMain = false;
        other.Depth = -5f;
        Assert.Same(near, Camera.Main);
        near.Enabled = false;
        Assert.Same(far, Camera.Main);
        SceneObject.DestroyImmediate(far.SceneObject);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void RenderingIntoATextureDrawsSpritesInHierarchyOrderAndReadsBack()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10), 1f);
        // Size 1 shows 2 units in 20 pixels, or 10 pixels per unit. Red therefore spans x 15 to 25
        // and green x 20 to 30, so pixel 17 is red alone, 22 is the overlap and (1, 1) is
        // background.
        camera.BackgroundColor = Color.Black;
        camera.TargetTexture = new RenderTexture(40, 20);
        // Two 1x1 unit squares (100 px at 100 px per unit): red at the centre, green over its right half.
        var red = Square("red", Color.Red, Vector3.Zero);
        var green = Square("green", Color.Green, new Vector3(0.5f, 0f, 0f));
        green.Color = new Color(1f, 1f, 1f, 0.5f);
        camera.Render();

        var picture = new Texture2D(40, 20);
        camera.TargetTexture.ReadPixels(picture);
        Assert.Equal(Color.Black, picture.GetPixel(1, 1));
        Assert.Equal(Color.Red, picture.GetPixel(17, 10));
        var blended = picture.GetPixel(22, 10);
        // Half-transparent green over red gives 0.5 of each. In the reverse order, opaque red
        // would hide the green. One decimal place allows for colour rounding.
        Assert.Equal(0.5f, blended.R, 1);
        Assert.Equal(0.5f, blended.G, 1);
        Assert.NotNull(red);
    }

    private static SpriteRenderer Square(string name, Color color, Vector3 position)
    {
        var texture = new Texture2D(100, 100, name);
        var pixels = new Color[100 * 100];
        Array.Fill(pixels, color);
        texture.SetPixels(pixels);
        var renderer = new SceneObject(name).AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromTexture(texture);
        renderer.Transform.Position = position;
        return renderer;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot be matched by a hash of the coordinates, so a
        /// constant keeps equal vectors on equal hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
