using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Frame hooks that add other hooks while the frame runs them.</summary>
[Collection("runtime")]
public sealed class FrameHookTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Counting : IFrameHook
    {
        public int before, end;

        public void BeforeRoutines() => before++;

        public void EndOfFrame() => end++;
    }

    /// <summary>Adds <see cref="added"/> to the run at its first end of frame, or before routines.</summary>
    private sealed class Adding(GameRuntime runtime, bool atEnd) : IFrameHook
    {
        public readonly Counting added = new();
        private bool _done;

        public void BeforeRoutines() => Add(!atEnd);

        public void EndOfFrame() => Add(atEnd);

        private void Add(bool now)
        {
            if (now && !_done)
            {
                _done = true;
                runtime.AddFrameHook(added);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hook_added_by_another_hook_during_the_frame_runs_without_breaking_the_frame(bool atEnd)
    {
        var adding = new Adding(_host.runtime, atEnd);
        _host.runtime.AddFrameHook(adding);

        _host.Step(3);

        // the new hook already takes its part of the frame it was added in from then on
        Assert.Equal((atEnd ? 2 : 3, 3), (adding.added.before, adding.added.end));
    }
}
