/*
 * Calls StopAllRoutines from inside a running routine and checks that nothing of the component is
 * resumed afterwards. The log records which parts of the bodies still ran, and the handles must
 * report done. The two cases are a stop during a frame's resumes and a stop during StartRoutine
 * itself.
 */
using System.Collections;
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Stopping routines while the scheduler is resuming them.</summary>
public sealed class RoutineStopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
    }

    [Fact]
    public void Stopping_all_routines_from_inside_a_routine_stops_every_routine_of_the_component()
    {
        var owner = new GameObject("a").AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator Stopper()
        {
            yield return null;
            // The body cannot be cut off in the middle, so it runs on to its next yield and is
            // then never resumed.
            owner.StopAllRoutines();
            log.Add("stopper goes on to its next wait");
            yield return null;
            log.Add("stopper resumed");
        }
        IEnumerator Other()
        {
            yield return null;
            log.Add("other resumed");
        }
        IEnumerator StopsInFirstStep()
        {
            // Runs inside StartRoutine, before the caller has a handle, and must still count as
            // stopped.
            owner.StopAllRoutines();
            yield return null;
            log.Add("first-step stopper resumed");
        }
        // Started before Other, so that Other is still waiting for its turn in the frame when the
        // stop comes.
        var a = owner.StartRoutine(Stopper());
        var b = owner.StartRoutine(Other());

        _host.Step(3);

        Assert.Equal(new[] { "stopper goes on to its next wait" }, log);
        Assert.True(a.isDone && b.isDone);

        log.Clear();
        var c = owner.StartRoutine(StopsInFirstStep());
        _host.Step(2);
        Assert.Empty(log);
        Assert.True(c.isDone);
    }
}
