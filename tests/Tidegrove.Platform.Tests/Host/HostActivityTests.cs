/*
 * Exercises the two-way bridge between game code and its host, which works by name in both
 * directions. Calls to the activity answer at once, and a failed one throws HostCallException to
 * the caller. Messages to scene objects are queued instead and delivered by the next engine step;
 * those that find no receiver are logged as errors, which the constructor's log receiver gathers
 * for the tests. Starting another engine replaces the activity and drops its queue.
 */
using System.Diagnostics;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Host;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Host;

public sealed class HostActivityTests : EngineFixture
{
    private readonly List<string> m_Errors = [];

    /// <summary>
    /// The base fixture's fields are built before this body runs, so the subscription comes after
    /// its engine was created.
    /// </summary>
    public HostActivityTests() => ConsoleLog.MessageReceivedThreaded += (message, _, severity) =>
    {
        if (severity == LogSeverity.Error)
        {
            m_Errors.Add(message);
        }
    };

    /// <summary>
    /// Looked up on each use rather than kept in a field, so after another engine start it gives
    /// the new activity.
    /// </summary>
    private static HostActivity Activity => HostActivity.CurrentActivityOf(GameApplication.Identifier + ".MainActivity");

    [Fact]
    public void FreeDiskSpaceIsTheFreeMegabytesOfTheDataFoldersDrive()
    {
        var start = new ProcessStartInfo("df", ["-Pm", GameApplication.PersistentDataPath]) { RedirectStandardOutput = true };
        using var df = Process.Start(start)!;
        var output = df.StandardOutput.ReadToEnd();
        df.WaitForExit();
        // With -P each file system takes one line below the header, and -m counts in megabytes. In
        // "/dev/sda1 100000 40000 60000 40% /" column 3 is the available space, 60000.
        var available = long.Parse(output.Split('\n')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]);

        var reported = Activity.Call<long>("GetFreeDiskSpace");

        // Other processes may write to the drive between the two readings, hence the margin of 64
        // on either side.
        Assert.InRange(reported, available - 64, available + 64);
    }

    [Fact]
    public void PermissionMethodsAnswerAsAGrantingHost()
    {
        // The same method answers as int and as long, so a result is converted between integer
        // types; a request for an unrelated type fails, as FailedCalls shows.
        Assert.Equal(1, Activity.Call<int>("IsCheckSelfPermission"));
        Assert.Equal(1L, Activity.Call<long>("IsCheckSelfPermission"));
        Activity.Call("SetCheckSelfPermission");
    }

    [Fact]
    public void MethodsAddedByName()
    {
        object?[]? seen = null;
        Activity.Register("ShareText", args =>
        {
            seen = args;
            return "shared";
        });

        Assert.Equal("shared", Activity.Call<string>("ShareText", "hello", 3));
        Assert.Equal(["hello", 3], seen!);
        Assert.True(Activity.HasMethod("ShareText"));
    }

    /// <summary>
    /// The calls are wrapped in delegates so that they throw inside Assert.Throws and not while the
    /// data is built. The messages are compared in full, with .NET type names such as Int64 for
    /// long.
    /// </summary>
    public static TheoryData<string, Action> FailedCalls => new()
    {
        { "host class not found: com.other.MainActivity", () => HostActivity.CurrentActivityOf("com.other.MainActivity") },
        { "host method not found: Vibrate", () => HostActivity.Current.Call("Vibrate") },
        { "host method GetFreeDiskSpace returned Int64, not DateTime", () => HostActivity.Current.Call<DateTime>("GetFreeDiskSpace") },
        { "host method SetCheckSelfPermission returned nothing, not Int32", () => HostActivity.Current.Call<int>("SetCheckSelfPermission") },
    };

    [Theory]
    [MemberData(nameof(FailedCalls))]
    public void FailedCallsGoToTheCaller(string message, Action call) =>
        Assert.Equal(message, Assert.Throws<HostCallException>(call).Message);

    [Fact]
    public void AnErrorInsideTheHostGoesToTheCallerWithItsCause()
    {
        Activity.Register("Broken", _ => throw new InvalidOperationException("inside"));

        var failure = Assert.Throws<HostCallException>(() => Activity.Call("Broken"));

        Assert.IsType<InvalidOperationException>(failure.InnerException);
    }

    [Fact]
    public void MessagesFromAnyThreadReachTheNamedObjectOnTheMainThreadNextFrame()
    {
        var receiver = new SceneObject("ThirdToShell").AddComponent<MessageReceiver>();
        var second = receiver.SceneObject.AddComponent<MessageReceiver>();
        var sender = new Thread(() => HostActivity.SendMessageToScene("ThirdToShell", "OnAndroidCallback", "{\"code\":1}"));
        sender.Start();
        // Joining first makes sure the message is already queued, so the empty list below shows
        // that delivery waits for the step.
        sender.Join();

        Assert.Empty(receiver.Received);
        Engine.Step(0.02f);

        // Step runs on the test's thread, so this thread id proves that the handler did not run on
        // the sender's. The second component gets the message too: delivery does not stop at the
        // first match.
        Assert.Equal([("{\"code\":1}", Environment.CurrentManagedThreadId)], receiver.Received);
        Assert.Single(second.Received);
        Assert.Empty(m_Errors);
    }

    [Fact]
    public void MessagesToMissingOrInactiveObjectsOrMethodsAreLoggedAndDropped()
    {
        var hidden = new SceneObject("Hidden").AddComponent<MessageReceiver>();
        hidden.SceneObject.SetActive(false);
        new SceneObject("Plain");

        HostActivity.SendMessageToScene("Nobody", "OnAndroidCallback", "a");
        HostActivity.SendMessageToScene("Hidden", "OnAndroidCallback", "b");
        HostActivity.SendMessageToScene("Plain", "OnAndroidCallback", "c");
        Engine.Step(0.02f);

        Assert.Empty(hidden.Received);
        // One error for each message, in sending order: index 0 is the missing object, 1 the
        // inactive one, 2 the object without a receiver.
        Assert.Equal(3, m_Errors.Count);
        Assert.Contains("Nobody", m_Errors[0]);
        Assert.Contains("no receiver on Plain", m_Errors[2]);
    }

    [Fact]
    public void ANewEngineGetsAFreshActivityWithoutQueuedMessages()
    {
        // Leaves a registered method and an undelivered message behind, so the next start has
        // something to drop.
        Activity.Register("Extra", _ => null);
        HostActivity.SendMessageToScene("Anyone", "OnAndroidCallback", "stale");

        using var engine = Tidegrove.Platform.Loop.Engine.Start(Engine.Options);
        var errors = new List<string>();
        ConsoleLog.MessageReceivedThreaded += (message, _, _) => errors.Add(message);
        engine.Step(0.02f);
        Assert.Empty(errors);
        HostActivity.SendMessageToScene("Anyone", "OnAndroidCallback", "fresh");
        engine.Step(0.02f);

        Assert.False(Activity.HasMethod("Extra"));
        Assert.Contains("Anyone", Assert.Single(errors));
    }

    private sealed class MessageReceiver : Behaviour
    {
        public readonly List<(string Message, int Thread)> Received = [];

        /// <summary>
        /// Found by its name although private, so renaming it breaks the tests that send
        /// "OnAndroidCallback".
        /// </summary>
        private void OnAndroidCallback(string json) => Received.Add((json, Environment.CurrentManagedThreadId));
    }
}
