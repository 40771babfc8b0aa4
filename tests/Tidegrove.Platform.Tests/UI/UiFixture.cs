using System.Numerics;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.UI;
using Tidegrove.Tests.Shared;

namespace Tidegrove.Platform.Tests.UI;

/// <summary>An engine with the <see cref="TestCanvas"/> screen: a 1280x720 screen, one canvas at scale 2 (640x360
/// canvas units) with a hit-tester, and an event system.</summary>
public abstract class UiFixture : EngineFixture
{
    protected const float Frame = TestCanvas.Frame;

    protected UiFixture()
    {
        Root = TestCanvas.Build(Engine);
        Canvas = Root.GetComponent<Canvas>()!;
    }

    protected SceneObject Root { get; }

    protected Canvas Canvas { get; }

    protected static SceneObject Box(string name, SceneObject parent, Vector2 min, Vector2 size) => TestCanvas.Box(name, parent, min, size);

    protected static Vector2 Screen(float x, float y) => TestCanvas.Screen(x, y);

    protected void Tap(Vector2 screen) => TestCanvas.Tap(Engine, screen);

    protected void Drag(Vector2 from, Vector2 to, int steps) => TestCanvas.Drag(Engine, from, to, steps);
}
