/*
 * Checks the registry that belongs to one run: who holds the single place of a type, which
 * services exist, and its seeded random numbers. Single claims its place in Awake and gives it up
 * in OnDestroy, marking and destroying itself if the place is taken. SingleOf is static and
 * answers for the current run, while host.runtime.services reaches the same registry through the
 * host. A new host must therefore start with nothing from the last.
 */
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.Core;

/// <summary>The registry of a run: its single objects, its services by type and its seeded chances.</summary>
public sealed class RunServicesTests
{
    private sealed class Single : Component
    {
        public bool duplicate;

        protected internal override void Awake()
        {
            if (!services.Claim(this))
            {
                duplicate = true;
                GameObject.Destroy(gameObject);
            }
        }

        protected internal override void OnDestroy() => services.Release(this);
    }

    private sealed class Counter
    {
        public int count;
    }

    [Fact]
    public void A_second_single_object_is_a_duplicate_and_the_place_frees_when_the_first_goes()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("first").AddComponent<Single>();
        // Awake runs inside AddComponent, so the lost claim is known on the next line.
        var second = new GameObject("second").AddComponent<Single>();
        Assert.Same(first, RunServices.SingleOf<Single>());
        Assert.False(first.duplicate);
        Assert.True(second.duplicate);

        GameObject.Destroy(first.gameObject);
        // Destroy takes effect with the frame, and OnDestroy then frees the place.
        host.Frame();
        Assert.Null(RunServices.SingleOf<Single>());
        // Claimed stays true after the release: it tells that the type was claimed during this
        // run, not that someone holds the place now.
        Assert.True(host.runtime.services.Claimed<Single>());
        var third = new GameObject("third").AddComponent<Single>();
        Assert.False(third.duplicate);
        Assert.Same(third, host.runtime.services.Single<Single>());
    }

    [Fact]
    public void A_new_run_starts_with_fresh_services_and_no_single_object_of_the_last()
    {
        Single old;
        // The block ends the first run before the second host is made.
        using (var host = new HeadlessHost())
        {
            old = new GameObject("old").AddComponent<Single>();
            host.runtime.services.Get<Counter>().count = 5;
            host.runtime.services.Set<IDisposable>(host);
        }
        using var next = new HeadlessHost();
        Assert.Null(RunServices.SingleOf<Single>());
        Assert.False(next.runtime.services.Claimed<Single>());
        // Get makes the service when there is none, so a new Counter reads 0 and not the 5 of the
        // last run. Find gives null instead.
        Assert.Equal(0, next.runtime.services.Get<Counter>().count);
        Assert.Null(next.runtime.services.Find<IDisposable>());
        Assert.False(new GameObject("new").AddComponent<Single>().duplicate);
        Assert.False(old.duplicate);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        using var host = new HeadlessHost();
        var services = host.runtime.services;
        services.Seed(42);
        var first = new[] { services.random.Next(1000), services.random.Next(1000), services.random.Next(1000) };
        // Seeding again must rewind the sequence. The two sets of draws are compared with each
        // other, so the test does not depend on particular numbers.
        services.Seed(42);
        Assert.Equal(first, new[] { services.random.Next(1000), services.random.Next(1000), services.random.Next(1000) });
    }

    [Fact]
    public void The_runtime_settings_and_client_are_the_registry_s()
    {
        using var host = new HeadlessHost();
        var settings = new Engine.Persistence.Settings(new Engine.Persistence.MemorySettingsStorage());
        host.runtime.settings = settings;
        // Set on the runtime and read through the registry: both must give the same object, not
        // two copies.
        Assert.Same(settings, host.runtime.services.settings);
        Assert.Same(host.clock, host.runtime.services.clock);
    }
}
