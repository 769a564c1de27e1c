using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Frame hooks made while the hooks of a frame run.</summary>
public sealed class FrameHookTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Counts its calls; makes one more hook at its first end of frame when asked (as a service made on first use).</summary>
    private sealed class Hook(GameRuntime runtime, bool makesAnother) : IFrameHook
    {
        public int before, end;
        public Hook? made;

        public void BeforeRoutines() => before++;

        public void EndOfFrame()
        {
            end++;
            if (makesAnother && made == null)
            {
                made = new Hook(runtime, false);
                runtime.AddFrameHook(made);
            }
        }
    }

    [Fact]
    public void A_hook_made_at_the_end_of_a_frame_by_another_runs_without_breaking_the_frame()
    {
        var first = new Hook(_host.runtime, true);
        _host.runtime.AddFrameHook(first);
        _host.Step(1);
        Assert.NotNull(first.made);
        _host.Step(2);
        Assert.Equal(3, first.end);
        Assert.Equal(2, first.made!.before);
        Assert.InRange(first.made.end, 2, 3);
    }
}
