/*
 * Paints the island backdrop, renders it off screen at 192 by 108 and judges land and sea by which
 * colour channel is strongest. Painting finishes some frames after Build, so the engine is stepped
 * until the backdrop reports it is done, and only then is the camera rendered and read back.
 */
using System.Numerics;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Rendering;
using Tidegrove.Platform.Scene;
using Tidegrove.Screens;

namespace Tidegrove.Shell.Tests.Screens;

public sealed class IslandBackdropTests : ShellEngineFixture
{
    [Fact]
    public void ThePaintedWorldShowsLandOnTheMainIslandAndSeaAwayFromTheIslands()
    {
        GameScreen.SetSize(192, 108);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 36f;
        var backdrop = IslandBackdrop.Build(new SceneObject("World").Transform);

        Assert.True(Engine.StepUntil(() => backdrop.Painted, TimeSpan.FromSeconds(20)), "the backdrop was not painted");

        camera.TargetTexture = new RenderTexture(192, 108);
        camera.Render();
        var picture = new Texture2D(192, 108);
        camera.TargetTexture.ReadPixels(picture);
        var centre = picture.GetPixel(96, 54);
        // Same column as the centre but 46 rows away from it, which lies off the islands.
        var openSea = picture.GetPixel(96, 100);
        // Only the order of the channels is compared, so shades may change as long as land stays
        // mostly green and sea mostly blue.
        Assert.True(centre.G > centre.B && centre.G > centre.R, $"the middle of the main island is {centre}");
        Assert.True(openSea.B > openSea.G && openSea.B > openSea.R, $"the open sea is {openSea}");
    }
}
