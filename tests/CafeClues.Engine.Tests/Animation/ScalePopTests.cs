/*
 * Plays a scale pop on real game objects under a headless host and checks the drawn scale after
 * every frame. Pop builds an object whose resting scale is set before the component is added, and
 * Run then steps the host, keeping the extremes of scale divided by rest. xUnit makes a new
 * instance of the class for each test, so the host field gives every test its own run, which
 * Dispose ends.
 */
using System.Numerics;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Animation;

/// <summary>A pop of scale on the game clock: its swings, its end at the resting scale, repeats, hiding and cost.</summary>
public sealed class ScalePopTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static ScalePop Pop(Vector3 rest, int bounces = 1)
    {
        var go = new GameObject("counter");
        go.transform.localScale = rest;
        var pop = go.AddComponent<ScalePop>();
        pop.duration = 0.3f;
        pop.amount = 0.25f;
        pop.bounces = bounces;
        return pop;
    }

    /// <summary>The largest and smallest factors drawn over a pop, frame by frame, and the scale it ends at.</summary>
    private (float most, float least, Vector3 end) Run(ScalePop pop, int frames)
    {
        // Both start at 1, the factor at rest, so a pop that never dips reports a least of exactly
        // 1.
        float most = 1, least = 1;
        for (var i = 0; i < frames; i++)
        {
            _host.Frame();
            most = MathF.Max(most, pop.transform.localScale.X / pop.restScale.X);
            least = MathF.Min(least, pop.transform.localScale.X / pop.restScale.X);
        }
        return (most, least, pop.transform.localScale);
    }

    /// <summary>
    /// The peak may fall between two frames, so 1.24 is enough for a swell of 0.25, while 1.2501
    /// leaves room for float rounding only.
    /// </summary>
    [Theory]
    [InlineData(1, 1.24f, 1.0f)]   // one swell of a quarter, never under the rest
    [InlineData(2, 1.24f, 0.9f)]  // a swell, a dip under the rest, a smaller swell
    public void A_pop_swells_by_its_amount_and_ends_exactly_at_the_resting_scale(int bounces, float atLeast, float dipsTo)
    {
        var rest = new Vector3(0.8f, 0.6f, 1);
        var pop = Pop(rest, bounces);
        _host.Frame();
        pop.Play();
        Assert.True(pop.playing);
        // 0.3 s is about 18 frames at 60 a second, so 30 frames see the pop end.
        var (most, least, end) = Run(pop, 30);
        Assert.InRange(most, atLeast, 1.2501f);
        Assert.InRange(least, dipsTo - 0.05f, dipsTo + 0.05f);
        Assert.False(pop.playing);
        // Compared exactly: a rest multiplied by a factor that is merely close to 1 would fail
        // here.
        Assert.Equal(rest, end);
        Assert.Equal(1, pop.factor);
    }

    [Fact]
    public void Playing_again_mid_pop_starts_over_from_the_same_rest_and_never_grows_the_object()
    {
        var rest = new Vector3(2, 2, 1);
        var pop = Pop(rest);
        _host.Frame();
        // Five frames are about 0.083 s of 0.3 s, so each replay interrupts the last. Taking the
        // swollen scale as the new rest would compound the growth.
        for (var i = 0; i < 20; i++)
        {
            pop.Play();
            _host.Step(5);
            Assert.Equal(rest, pop.restScale);
        }
        Assert.Equal(20, pop.plays);
        var (most, _, end) = Run(pop, 30);
        Assert.True(most <= 1.2501f);
        Assert.Equal(rest, end);
    }

    [Fact]
    public void An_object_hidden_mid_pop_is_back_at_its_rest_and_the_pop_does_not_go_on_when_shown()
    {
        var rest = Vector3.One;
        var pop = Pop(rest);
        _host.Frame();
        pop.Play();
        _host.Step(6);
        Assert.NotEqual(rest, pop.transform.localScale);
        pop.gameObject.SetActive(false);
        // No frame has run since the hiding, so the rest must be restored inside SetActive itself.
        Assert.Equal(rest, pop.transform.localScale);
        pop.gameObject.SetActive(true);
        _host.Step(3);
        Assert.False(pop.playing);
        Assert.Equal(rest, pop.transform.localScale);
    }

    [Fact]
    public void A_copy_made_mid_pop_rests_at_the_original_rest()
    {
        var rest = new Vector3(1.5f, 1.5f, 1);
        var pop = Pop(rest);
        _host.Frame();
        pop.Play();
        _host.Step(6);
        // Copied while the template is swollen, so the copy has to start from the rest and not
        // from the scale it is drawn at.
        var copy = GameObject.Instantiate(pop.gameObject).GetComponent<ScalePop>()!;
        Assert.False(copy.playing);
        Assert.Equal(rest, copy.transform.localScale);
        copy.Play();
        var (_, _, end) = Run(copy, 30);
        Assert.Equal(rest, end);
    }

    [Fact]
    public void Frames_of_a_pop_and_frames_at_rest_allocate_nothing()
    {
        var pops = new List<ScalePop>();
        for (var i = 0; i < 8; i++)
        {
            pops.Add(Pop(Vector3.One));
        }
        // Work done in the first frames is kept out of the measurement.
        _host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in pops)
        {
            p.Play();
        }
        // About 18 frames of popping and then some 42 at rest, both covered by the one byte count.
        _host.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
