using System.Globalization;
using System.Text;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;

namespace CafeClues.Game.Core;

/// <summary>The player store: every lasting value of the game, mirrored into one store text for the cloud copy.</summary>
public sealed partial class Backend
{
    public const string StoreTextKey = "StoreText";

    /// <summary>The name the settings keep a wiped store under (beside "settings.json" on the desktop).</summary>
    public const string WipedCopySuffix = ".wiped";

    /// <summary>The services of the running game; the store has nothing to work on without one.</summary>
    private static RunServices Run => RunServices.Current ?? throw new InvalidOperationException("no game runtime is running");

    /// <summary>The mirror of the current run; a new runtime starts without one.</summary>
    private static BackendRun Store => Run.Get<BackendRun>();

    private static Settings Prefs => Run.settings;

    /// <summary>The mirror, or null until the first write or delete of the run.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>>? playerStore => Store.mirror?.Entries;

    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);

    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static void SetInt(string key, int val)
    {
        InitPlayerStore();
        var m = Store.mirror!;
        if (m.HoldsInt(key, val) && Prefs.TryGetValue(key, out var now) && now == SettingValue.FromInt(val))
        {
            return; // already stored: nothing to write, nothing to build
        }
        m.Set(key, "!" + val.ToString(CultureInfo.InvariantCulture));
        SavePlayerStore();
        Prefs.SetInt(key, val);
    }

    public static void SetString(string key, string val)
    {
        InitPlayerStore();
        Store.mirror!.Set(key, val);
        SavePlayerStore();
        Prefs.SetString(key, val);
    }

    /// <summary>
    /// Whether the store holds exactly this text under the key, in the settings and in the mirror alike: a writer
    /// that builds its value in a buffer asks first and makes the string only for a change.
    /// </summary>
    public static bool HoldsString(string key, StringBuilder text)
    {
        InitPlayerStore();
        return Store.mirror!.TryGet(key, out var mirrored) && text.Equals(mirrored.AsSpan())
            && Prefs.TryGetValue(key, out var now) && now.Kind == SettingKind.String && now.StringValue == mirrored;
    }

    public static void DeleteKey(string key)
    {
        InitPlayerStore();
        if (Store.mirror!.Remove(key))
        {
            SavePlayerStore();
        }
        Prefs.DeleteKey(key);
    }

    /// <summary>Deletes every mirrored key that contains the fragment anywhere, ignoring letter case.</summary>
    public static void DeleteKeys(string prefix)
    {
        InitPlayerStore();
        var fragment = prefix.ToLowerInvariant();
        var found = new List<string>();
        foreach (var e in Store.mirror!.Entries)
        {
            if (e.Key.ToLowerInvariant().Contains(fragment, StringComparison.Ordinal))
            {
                found.Add(e.Key);
            }
        }
        foreach (var k in found)
        {
            DeleteKey(k);
        }
    }

    /// <summary>Prepares the mirror once per run: wiped until the tutorial is complete, else read back.</summary>
    public static bool InitPlayerStore()
    {
        var s = Store;
        if (s.mirror != null)
        {
            return true;
        }
        if (Prefs.GetInt(StoreKeys.Tutorial, TutorialStep.MeetCustomer) != TutorialStep.Complete)
        {
            Wipe();
            s.mirror = new StoreMirror();
        }
        else if (Prefs.HasKey(StoreTextKey))
        {
            s.mirror = StoreMirror.From(GetPlayerStoreFromString(Prefs.GetString(StoreTextKey, "")));
        }
        else
        {
            s.mirror = new StoreMirror();
        }
        return true;
    }

    /// <summary>Clears every setting while the tutorial is not complete (the start-up wipe).</summary>
    public static void ApplyWipeRule()
    {
        if (Prefs.GetInt(StoreKeys.Tutorial, TutorialStep.MeetCustomer) != TutorialStep.Complete)
        {
            Wipe();
            Store.mirror = new StoreMirror();
        }
    }

    /// <summary>
    /// Clears every setting. A store that holds progress (experience or a level) is kept first as a copy apart,
    /// since it can only get here when its "Tutorial" is lost or damaged; a copy kept earlier with more experience
    /// is not replaced.
    /// </summary>
    private static void Wipe()
    {
        var exp = Prefs.GetInt(StoreKeys.PlayerExp, 0);
        if (exp > 0 || Prefs.GetInt(StoreKeys.PlayerLevel, 0) > 0)
        {
            var kept = Prefs.LoadCopy(WipedCopySuffix);
            var keptExp = kept == null ? -1 : ExpOf(kept);
            if (keptExp > exp)
            {
                Log.Warn($"Player store cleared (tutorial not complete); its Exp {exp} is below the copy kept earlier ({keptExp}), which stays");
            }
            else
            {
                Prefs.KeepCopy(WipedCopySuffix);
                Log.Warn($"Player store cleared (tutorial not complete); its progress (Exp {exp}) is kept in the copy {WipedCopySuffix}");
            }
        }
        Prefs.DeleteAll();
    }

    private static int ExpOf(IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        foreach (var e in entries)
        {
            if (e.Key == StoreKeys.PlayerExp && e.Value.Kind == SettingKind.Int)
            {
                return e.Value.IntValue;
            }
        }
        return 0;
    }

    /// <summary>
    /// Brings the store text up to date with the mirror. Inside a frame the text is written once, at the end of
    /// the frame (before the settings are flushed), however many keys the frame wrote; outside a frame at once.
    /// </summary>
    public static void SavePlayerStore()
    {
        var s = Store;
        var m = s.mirror;
        if (m == null)
        {
            return;
        }
        var runtime = GameRuntime.Current;
        if (runtime is { inFrame: true } && (s.storeText ??= new StoreTextWriter(runtime)).Defer(m))
        {
            return;
        }
        Prefs.SetString(StoreTextKey, m.ToStoreText());
    }

    /// <summary>Reads a store text: "key~entry|" pieces; pieces without two parts are dropped.</summary>
    public static Dictionary<string, string> GetPlayerStoreFromString(string text)
    {
        var map = new Dictionary<string, string>();
        foreach (var piece in text.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split('~', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 2)
            {
                map[parts[0]] = parts[1];
            }
        }
        return map;
    }

    /// <summary>Asks for an upload no sooner than the given seconds; never shortens a longer wait.</summary>
    public static void Save(float delay)
    {
        var b = instance;
        if (b == null || b.destroyed)
        {
            return;
        }
        if (delay >= b.saveTimer)
        {
            b.saveTimer = delay;
        }
    }

    private void StepSaveTimer(float dt)
    {
        if (saveTimer > 0)
        {
            saveTimer -= dt;
            if (saveTimer <= 0)
            {
                SaveNow();
            }
        }
    }

    /// <summary>
    /// Writes the store text of the frame's last mirror at the end of the frame, so an action that writes many
    /// keys (a merge, a served order, a restored copy) builds the whole text once instead of once a key.
    /// </summary>
    internal sealed class StoreTextWriter : IFrameHook
    {
        private readonly GameRuntime _runtime;
        private StoreMirror? _pending;
        private int _writtenInFrame = -1;

        public StoreTextWriter(GameRuntime runtime)
        {
            _runtime = runtime;
            runtime.AddFrameHook(this);
        }

        /// <summary>Takes the write over to the end of this frame; false when that has passed (write it now).</summary>
        public bool Defer(StoreMirror mirror)
        {
            if (_writtenInFrame == Time.frameCount)
            {
                return false;
            }
            _pending = mirror;
            return true;
        }

        public void BeforeRoutines()
        {
        }

        public void EndOfFrame()
        {
            _writtenInFrame = Time.frameCount;
            var m = _pending;
            _pending = null;
            // a mirror replaced in the frame (a wipe) writes its own text when it is written to
            if (m != null && m == _runtime.services.Get<BackendRun>().mirror)
            {
                _runtime.services.settings.SetString(StoreTextKey, m.ToStoreText());
            }
        }
    }

    /// <summary>Keeps the mirror's entries in first-write order.</summary>
    internal sealed class StoreMirror
    {
        private readonly List<KeyValuePair<string, string>> _entries = new();
        private readonly Dictionary<string, int> _index = new();

        public IReadOnlyList<KeyValuePair<string, string>> Entries => _entries;

        public static StoreMirror From(Dictionary<string, string> map)
        {
            var m = new StoreMirror();
            foreach (var e in map)
            {
                m.Set(e.Key, e.Value);
            }
            return m;
        }

        public bool TryGet(string key, out string value)
        {
            if (_index.TryGetValue(key, out var i))
            {
                value = _entries[i].Value;
                return true;
            }
            value = "";
            return false;
        }

        /// <summary>Whether the key holds the stored form of that number ("!" and its digits).</summary>
        public bool HoldsInt(string key, int value)
        {
            if (!_index.TryGetValue(key, out var i))
            {
                return false;
            }
            var text = _entries[i].Value.AsSpan();
            return text.Length > 1 && text[0] == '!'
                && int.TryParse(text[1..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var held) && held == value
                && text.Length - 1 == DigitsOf(value);
        }

        private static int DigitsOf(int value)
        {
            var n = value < 0 ? 2 : 1;
            for (var v = Math.Abs((long)value); v >= 10; v /= 10)
            {
                n++;
            }
            return n;
        }

        public void Set(string key, string value)
        {
            if (_index.TryGetValue(key, out var i))
            {
                _entries[i] = new(key, value);
            }
            else
            {
                _index[key] = _entries.Count;
                _entries.Add(new(key, value));
            }
        }

        public bool Remove(string key)
        {
            if (!_index.TryGetValue(key, out var i))
            {
                return false;
            }
            _entries.RemoveAt(i);
            _index.Remove(key);
            for (var j = i; j < _entries.Count; j++)
            {
                _index[_entries[j].Key] = j;
            }
            return true;
        }

        private readonly StringBuilder _text = new();

        /// <summary>The store text; the builder is kept because every write rebuilds the whole text.</summary>
        public string ToStoreText()
        {
            var sb = _text.Clear();
            foreach (var e in _entries)
            {
                sb.Append(e.Key).Append('~').Append(e.Value).Append('|');
            }
            return sb.ToString();
        }
    }
}
