/*
 * Copies a component while its endless routine runs, and checks that the copy has no hold on that
 * routine. Pulser keeps the handle both in a field and in a list, so a direct reference and one
 * inside a collection are covered. The copy is then told to stop what it holds, and the template's
 * beats show whether its routine lives on.
 */
using System.Collections;
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Copies of an object whose routines are running.</summary>
public sealed class CloneRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Pulser : Component
    {
        public Routine? pulse;
        public readonly List<Routine?> earlier = new();
        public int beats;

        public void Begin()
        {
            pulse = StartRoutine(Beat());
            earlier.Add(pulse);
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                beats++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_copy_does_not_hold_the_routines_of_its_template()
    {
        var template = new GameObject("customer").AddComponent<Pulser>();
        template.Begin();

        var copy = GameObject.Instantiate(template);

        Assert.Null(copy.pulse);
        // The list keeps its length of one and only the handle inside becomes null.
        Assert.Equal(new Routine?[] { null }, copy.earlier);
        // stopping "its" routine must not stop the template's
        copy.StopRoutine(copy.pulse);
        var before = template.beats;
        _host.Step(2);
        // One beat per frame, so two frames add exactly two if the template's routine was left
        // alone.
        Assert.Equal(before + 2, template.beats);
        Assert.False(template.pulse!.isDone);
    }
}
