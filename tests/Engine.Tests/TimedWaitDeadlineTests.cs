using System.Collections;
using Engine.Scenes;
using Engine.Tasks;

namespace Engine.Tests;

/// <summary>A host that sleeps while nothing moves must wake when a timed wait is over: the game tells when the next one is.</summary>
public sealed class TimedWaitDeadlineTests
{
    [Fact]
    public void The_next_deadline_is_the_sooner_of_the_timed_tasks_and_the_scheduled_calls_and_none_once_they_are_over()
    {
        Waiter waiter = null!;
        var (host, _) = UiHost.Start(canvas => waiter = canvas.AddComponent<Waiter>());
        host.RunFrames(1);

        // The call is due 0.5 s after the start, the task 2 s after it.
        Assert.InRange(host.Game.SecondsToNextDeadline(), 0.45, 0.5);

        host.RunFor(0.6f);
        Assert.True(waiter.Called);
        Assert.InRange(host.Game.SecondsToNextDeadline(), 1.3, 1.45);

        host.RunFor(1.5f);
        Assert.True(waiter.Resumed);
        Assert.Equal(double.PositiveInfinity, host.Game.SecondsToNextDeadline());
    }

    private sealed class Waiter : SceneComponent
    {
        public bool Called { get; private set; }

        public bool Resumed { get; private set; }

        protected internal override void Start()
        {
            Schedule("call", () => Called = true, 0.5f);
            StartTask(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSeconds(2);
            Resumed = true;
        }
    }
}
