/*
 * Checks that SendMessage calls private methods by name on the behaviours of a scene object and
 * reports whether a receiver was found. The nested behaviours are the receivers: one records its
 * calls, one has no matching method and one throws.
 */
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Scene;

public class SendMessageTests : EngineFixture
{
    [Fact]
    public void NamedMessagesReachEveryBehaviourWithTheMethod()
    {
        var obj = new SceneObject("Receiver");
        var a = obj.AddComponent<Listener>();
        var b = obj.AddComponent<Listener>();
        // Being disabled does not stop delivery; b is expected to receive the same messages as a.
        b.Enabled = false;
        obj.AddComponent<Silent>();

        Assert.True(SceneObject.Find("Receiver")!.SendMessage("OnAndroidCallback", "granted"));
        Assert.Equal(["granted"], a.Received);
        Assert.Equal(["granted"], b.Received);
        Assert.True(obj.SendMessage("Ping"));
        Assert.Equal((1, 1), (a.Pings, b.Pings));
        Assert.False(obj.SendMessage("Missing"));
    }

    [Fact]
    public void AThrowingReceiverIsReportedAndOthersStillGetTheMessage()
    {
        var obj = new SceneObject("r");
        obj.AddComponent<Thrower>();
        var listener = obj.AddComponent<Listener>();
        // The exception does not reach the caller. The call still returns true, the listener gets
        // its message and the error lands in Failures.
        Assert.True(obj.SendMessage("OnAndroidCallback", "x"));
        Assert.Equal(["x"], listener.Received);
        Assert.IsType<InvalidOperationException>(Assert.Single(Failures));
        Failures.Clear();
    }

    private sealed class Listener : Behaviour
    {
        public List<string> Received { get; } = [];

        public int Pings { get; private set; }

        private void OnAndroidCallback(string message) => Received.Add(message);

        private void Ping() => Pings++;
    }

    private sealed class Silent : Behaviour
    {
    }

    private sealed class Thrower : Behaviour
    {
        private void OnAndroidCallback(string message) => throw new InvalidOperationException(message);
    }
}
