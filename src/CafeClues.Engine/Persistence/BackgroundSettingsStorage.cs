using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Persistence;

/// <summary>
/// Writes settings on a worker thread so that a save flushed to disk never stalls a frame. Only the newest
/// snapshot is written; a failed write is retried a second later with whatever is newest then. <see cref="Drain"/>
/// waits until everything handed over is on disk (at pause and at exit).
/// </summary>
public sealed class BackgroundSettingsStorage : ISettingsStorage, IDisposable
{
    private readonly ISettingsStorage _inner;
    private readonly object _sync = new();
    private readonly Thread _worker;
    private KeyValuePair<string, SettingValue>[]? _pending;
    private bool _writing;
    private bool _stopping;

    public BackgroundSettingsStorage(ISettingsStorage inner)
    {
        _inner = inner;
        _worker = new Thread(Run) { IsBackground = true, Name = "settings writer" };
        _worker.Start();
    }

    public IReadOnlyList<KeyValuePair<string, SettingValue>> Load() => _inner.Load();

    /// <summary>Written at once on the calling thread: a copy is kept before something is about to be lost.</summary>
    public void KeepCopy(string suffix, IReadOnlyList<KeyValuePair<string, SettingValue>> entries) => _inner.KeepCopy(suffix, entries);

    public IReadOnlyList<KeyValuePair<string, SettingValue>>? LoadCopy(string suffix) => _inner.LoadCopy(suffix);

    public void Save(IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        var snapshot = new KeyValuePair<string, SettingValue>[entries.Count];
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i] = entries[i];
        }
        lock (_sync)
        {
            if (_stopping)
            {
                _inner.Save(snapshot);
                return;
            }
            _pending = snapshot;
            Monitor.PulseAll(_sync);
        }
    }

    /// <summary>Waits until every snapshot handed over has been written; false when that took longer than the timeout.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        lock (_sync)
        {
            while (_pending != null || _writing)
            {
                var left = timeout - waited.Elapsed;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_sync, left))
                {
                    return _pending == null && !_writing;
                }
            }
            return true;
        }
    }

    private void Run()
    {
        while (true)
        {
            KeyValuePair<string, SettingValue>[] next;
            lock (_sync)
            {
                while (_pending == null && !_stopping)
                {
                    Monitor.Wait(_sync);
                }
                if (_pending == null)
                {
                    return;
                }
                next = _pending;
                _pending = null;
                _writing = true;
            }
            var ok = true;
            try
            {
                _inner.Save(next);
            }
            catch (Exception e)
            {
                ok = false;
                Log.Error("settings: write failed, will retry", e);
            }
            lock (_sync)
            {
                _writing = false;
                if (!ok)
                {
                    // keep the failed snapshot unless a newer one arrived meanwhile
                    _pending ??= next;
                }
                Monitor.PulseAll(_sync);
            }
            if (!ok)
            {
#pragma warning disable RS0030 // the writer's own thread, never the frame's, pauses before trying again
                Thread.Sleep(1000);
#pragma warning restore RS0030
            }
        }
    }

    /// <summary>Writes what is still pending and stops the worker.</summary>
    public void Dispose()
    {
        Drain(TimeSpan.FromSeconds(10));
        lock (_sync)
        {
            _stopping = true;
            Monitor.PulseAll(_sync);
        }
        _worker.Join(TimeSpan.FromSeconds(10));
    }
}
