/*
 * Checks that SetFrameCalls switches a behaviour's Update and FixedUpdate on and off separately,
 * and that the choice outlasts a disable and enable. Counters on a small test behaviour show which
 * calls arrived.
 */
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Scene;

public class BehaviourFrameCallsTests : EngineFixture
{
    private sealed class Switchable : Behaviour
    {
        public int Updates;
        public int FixedUpdates;

        /// <summary>
        /// Makes SetFrameCalls reachable for the tests; both flags are set together, so leaving a
        /// call unchanged means passing its current value again.
        /// </summary>
        public void Want(bool update, bool fixedUpdate) => SetFrameCalls(update, fixedUpdate);

        protected override void Update() => Updates++;

        protected override void FixedUpdate() => FixedUpdates++;
    }

    [Fact]
    public void ABehaviourCanLeaveAndRejoinThePerFrameCallsItsTypeOverrides()
    {
        var behaviour = new SceneObject("switch").AddComponent<Switchable>();
        behaviour.Want(false, false);
        // Each step is 0.02 long, enough for one fixed step per frame, so both counters would
        // reach 3 if the calls were still on.
        Engine.Step(3, 0.02f);
        Assert.Equal((0, 0), (behaviour.Updates, behaviour.FixedUpdates));

        behaviour.Want(true, false);
        Engine.Step(3, 0.02f);
        Assert.Equal((3, 0), (behaviour.Updates, behaviour.FixedUpdates));

        behaviour.Want(false, true);
        Engine.Step(3, 0.02f);
        Assert.Equal((3, 3), (behaviour.Updates, behaviour.FixedUpdates));
    }

    [Fact]
    public void TheChoiceSurvivesDisablingAndEnabling()
    {
        var behaviour = new SceneObject("switch").AddComponent<Switchable>();
        Engine.Step(0.02f);
        behaviour.Want(false, true);

        behaviour.Enabled = false;
        behaviour.Enabled = true;
        Engine.Step(2, 0.02f);

        // The first step counts one of each; the two after the switch add fixed updates only,
        // giving 1 and 1 + 2 = 3.
        Assert.Equal((1, 3), (behaviour.Updates, behaviour.FixedUpdates));
    }
}
