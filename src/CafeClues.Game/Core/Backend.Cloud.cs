using System.Collections;
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;
using CafeClues.Engine.Persistence;

namespace CafeClues.Game.Core;

/// <summary>
/// The cloud copy of the player store and the backend's named entries. Only an answer of 200 to the cloud check
/// whose body is the backend's (empty for no copy, else a copy in either form) says whether there is a cloud copy:
/// a refused check (429, 5xx, any other body such as a proxy's page with 200) or no answer at all leaves it
/// unknown, and nothing is uploaded until a check has been answered, so that a copy with more progress is never
/// replaced by what this device happens to hold. An upload asked for meanwhile checks again (every
/// <see cref="RecheckSeconds"/> at most) and goes out once a check has been answered.
/// </summary>
public sealed partial class Backend
{
    public const int CloudCheckAttempts = 3;

    /// <summary>Pause before a refused cloud check is asked again at start-up (a network failure asks again at once).</summary>
    public const float RefusedCheckRetrySeconds = 2;

    /// <summary>Least time between two later cloud checks while an upload waits for an answered one.</summary>
    public const float RecheckSeconds = 30;

    /// <summary>The status with which the backend refuses a device secret that does not match its entry's.</summary>
    public const int DeviceRefusedStatus = 403;

    /// <summary>The header that proves a request for the device's own entry comes from this installation.</summary>
    public const string DeviceSecretHeader = "X-Device-Secret";

    /// <summary>The answer to "getScore.php?name=" + an entry when the request did not reach the backend.</summary>
    public const string EntryError = "error";

    /// <summary>A copy has been restored during this run.</summary>
    public static bool hasReloaded => BackendRun.current.hasReloaded;

    /// <summary>The cloud copy found at start-up; empty when there is none or once it was dealt with.</summary>
    public string savedData = "";

    /// <summary>The "Exp" of that copy; 0 when there is none.</summary>
    public int savedExp;

    /// <summary>The copy holds "ForceReload": the device must take it.</summary>
    public bool forceReload;

    /// <summary>The start-up cloud check has finished (found, not found or failed); uploads wait for it.</summary>
    public bool gameLoaded;

    /// <summary>
    /// A cloud check has been answered with 200 and a body of the backend's (empty: no copy, or a cloud copy): whether
    /// there is a cloud copy is known. Uploads wait for it.
    /// </summary>
    public bool cloudChecked { get; private set; }

    /// <summary>
    /// The backend refused this installation's device secret for its entry (another installation holds the same
    /// identity, as a copied identity file gives): cloud save is off for this run, the game is kept on this device.
    /// </summary>
    public bool deviceRefused { get; private set; }

    /// <summary>The player has been told that cloud save is off (once a run).</summary>
    public bool deviceRefusalShown { get; internal set; }

    private Routine? _uploadRoutine;
    private HttpRequest? _uploadRequest;
    private bool _checking;
    private bool _uploadWanted;
    private double _lastCheckAt = double.NegativeInfinity;

    /// <summary>The device's identifier; empty when the host gave the game none.</summary>
    public static string GetDeviceID() => RunServices.Current?.device?.DeviceId ?? "";

    /// <summary>The upload routine of the last <see cref="SaveNow"/>, or null.</summary>
    public Routine? uploadRoutine => _uploadRoutine;

    /// <summary>
    /// Starts an upload when a cloud check has been answered and the device has at least the cloud copy's
    /// progress. Before that the wish is kept: it goes out when a check is answered.
    /// </summary>
    public void SaveNow()
    {
        if (deviceRefused)
        {
            return;
        }
        if (!gameLoaded || !cloudChecked)
        {
            _uploadWanted = true;
            return;
        }
        if (GetInt(StoreKeys.PlayerExp, 0) < savedExp)
        {
            return;
        }
        StopRoutine(_uploadRoutine);
        _uploadRoutine = StartRoutine(SaveAsync());
    }

    /// <summary>Uploads the mirror as the device's cloud copy. Failures are logged; the next save tries again.</summary>
    public IEnumerator SaveAsync()
    {
        // A stopped upload may still be on its way; the next one follows it so that the backend keeps the newer copy.
        var previous = _uploadRequest;
        if (previous != null && !previous.isDone)
        {
            yield return previous;
        }
        if (Store.mirror == null)
        {
            // nothing written in this run yet: upload what the device holds, not an empty copy
            InitPlayerStore();
        }
        if (Store.mirror!.Remove(CloudCopy.ForceReloadKey))
        {
            SavePlayerStore();
        }
        var id = GetDeviceID();
        var http = services.http;
        if (http == null || id.Length == 0)
        {
            Log.Warn("Upload skipped: no HTTP client or device identifier");
            yield break;
        }
        var data = CloudCopy.Write(Store.mirror.Entries);
        var request = http.PostForm(url + "addScore.php", [new("name", id), new("data", data)], OwnEntryHeaders());
        _uploadRequest = request;
        yield return request;
        if (request.networkError)
        {
            Log.Warn("Upload failed: " + request.error);
        }
        else if (request.statusCode == DeviceRefusedStatus)
        {
            RefuseDevice("the upload", request);
        }
        else if (request.statusCode >= 400)
        {
            Log.Warn("Upload refused: " + request.error);
        }
    }

    /// <summary>
    /// Looks for the device's cloud copy, up to <paramref name="attempts"/> times: a network failure asks again at
    /// once, a refused answer after a pause. Only a 200 answer in the backend's form is read (an empty one means there is no copy); when
    /// no attempt is answered so, whether there is a copy stays unknown and uploads stay off. A refused device
    /// secret turns cloud save off for the run.
    /// </summary>
    public IEnumerator LoadAsync(int attempts = CloudCheckAttempts)
    {
        _checking = true;
        var id = GetDeviceID();
        for (var attempt = 1; attempt <= attempts && !cloudChecked && !deviceRefused; attempt++)
        {
            // a check skipped counts as one: the next is not asked for before its time
            _lastCheckAt = Time.realtimeSinceStartup;
            var http = services.http;
            if (http == null || id.Length == 0)
            {
                Log.Warn("Cloud check skipped: no HTTP client or device identifier");
                break;
            }
            var request = http.Get(url + "getScore.php?name=" + id, OwnEntryHeaders());
            yield return request;
            var count = " (" + attempt.ToString(CultureInfo.InvariantCulture) + " of " + attempts.ToString(CultureInfo.InvariantCulture) + "): ";
            if (request.networkError)
            {
                Log.Warn("Cloud check failed" + count + request.error);
                continue;
            }
            if (request.statusCode == 200 && CloudCopy.IsAnswer(request.text))
            {
                TakeCloudAnswer(request.text);
                cloudChecked = true;
                break;
            }
            if (request.statusCode == DeviceRefusedStatus)
            {
                RefuseDevice("the cloud check", request);
                break;
            }
            var why = request.statusCode == 200 ? "HTTP 200 with a body that is not a cloud copy (" + Describe(request.text) + ")" : request.error;
            Log.Warn("Cloud check refused: " + why + " (attempt " + attempt.ToString(CultureInfo.InvariantCulture) + " of " +
                attempts.ToString(CultureInfo.InvariantCulture) + "); whether there is a cloud copy is not known, nothing is uploaded");
            if (attempt < attempts)
            {
                yield return Wait.Seconds(RefusedCheckRetrySeconds);
            }
        }
        gameLoaded = true;
        _checking = false;
        if (cloudChecked && _uploadWanted)
        {
            _uploadWanted = false;
            SaveNow();
        }
    }

    /// <summary>A short, single-line view of an answer that is not the backend's, for the log (never the whole page).</summary>
    private static string Describe(string body)
    {
        const int shown = 40;
        var start = body.Length > shown ? body[..shown] : body;
        var sb = new System.Text.StringBuilder(start.Length + 32);
        foreach (var c in start)
        {
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return body.Length.ToString(CultureInfo.InvariantCulture) + " chars, starting \"" + sb.ToString().Trim() + "\"";
    }

    /// <summary>While an upload waits for an answered cloud check, asks again now and then.</summary>
    private void StepCloudRecheck()
    {
        if (_uploadWanted && gameLoaded && !cloudChecked && !deviceRefused && !_checking &&
            Time.realtimeSinceStartup - _lastCheckAt >= RecheckSeconds)
        {
            StartRoutine(LoadAsync(1));
        }
    }

    /// <summary>The backend does not accept this installation's secret for its entry: cloud save is off for the run.</summary>
    private void RefuseDevice(string what, HttpRequest request)
    {
        if (deviceRefused)
        {
            return;
        }
        deviceRefused = true;
        _uploadWanted = false;
        Log.Error("Cloud save is off: the backend refused this installation's device secret on " + what + " (" + request.error +
            "). Another installation uses the same device identity (a copied " + DeviceIdentity.FileName +
            "?); this game is kept on this device only.");
    }

    /// <summary>Keeps a cloud copy found at start-up, with its experience and its force-reload mark.</summary>
    internal void TakeCloudAnswer(string text)
    {
        var map = CloudCopy.Read(text);
        if (map.Count == 0)
        {
            Log.Info("No cloud saved games");
            return;
        }
        if (map.Remove(CloudCopy.ForceReloadKey))
        {
            forceReload = true;
        }
        savedData = text;
        savedExp = map.TryGetValue(StoreKeys.PlayerExp, out var exp) ? ParseStoredInt(exp) : 0;
        Log.Info("Saved game found " + savedExp.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Whether the board should offer the cloud copy.</summary>
    public bool CloudGameAvailable() =>
        (GetInt(StoreKeys.PlayerExp, 0) < savedExp && RemoteGetBool("CheckCloudSave", false)) || forceReload;

    /// <summary>Whether the copy must be taken (the offer has a single button).</summary>
    public bool CloudGameForceReload() => forceReload && !hasReloaded;

    /// <summary>Takes the cloud copy into the store; keys the copy does not hold stay as they are.</summary>
    public void RestoreFromData()
    {
        services.Get<BackendRun>().hasReloaded = true;
        var map = CloudCopy.Read(savedData);
        DeleteKey(CloudCopy.ForceReloadKey);
        map.Remove(CloudCopy.ForceReloadKey);
        foreach (var e in map)
        {
            if (e.Value.Contains('!'))
            {
                SetInt(e.Key, ParseStoredInt(e.Value));
            }
            else
            {
                SetString(e.Key, e.Value);
            }
        }
        Log.Info("Cloud copy restored: " + map.Count.ToString(CultureInfo.InvariantCulture) + " keys");
        ClearSavedData();
    }

    /// <summary>Drops the cloud copy and asks for an upload, so the device's state becomes the new copy.</summary>
    public void ClearSavedData()
    {
        forceReload = false;
        savedExp = 0;
        savedData = "";
        Save(0.1f);
    }

    /// <summary>Fetches a named entry; the callback gets "error" on a network failure, else the answer's body.</summary>
    public static void LoadEntry(string entry, Action<string> onComplete) => instance?._LoadEntry(entry, onComplete);

    public void _LoadEntry(string entry, Action<string> onComplete) => StartRoutine(LoadEntryI(entry, onComplete));

    public IEnumerator LoadEntryI(string entry, Action<string> onComplete)
    {
        var http = services.http;
        if (http == null)
        {
            onComplete(EntryError);
            yield break;
        }
        var own = entry.Length > 0 && entry == GetDeviceID();
        var request = http.Get(url + "getScore.php?name=" + entry, own ? OwnEntryHeaders() : null);
        yield return request;
        if (request.networkError)
        {
            Log.Warn("Entry " + entry + " request failed: " + request.error);
        }
        else if (request.statusCode >= 400)
        {
            Log.Warn("Entry " + entry + " refused: " + request.error);
        }
        onComplete(request.networkError ? EntryError : request.text);
    }

    /// <summary>
    /// Requests an entry whose text is needed as it stands (a chapter): <paramref name="onComplete"/> gets the text,
    /// or null with the cause: <see cref="EntryFailure.Unreachable"/> when the request failed or the backend
    /// answered with an error page, <see cref="EntryFailure.Missing"/> when it holds nothing under that name.
    /// Without a <see cref="Backend"/> object the answer is null at once.
    /// </summary>
    public static void LoadEntryText(string entry, Action<string?, EntryFailure> onComplete)
    {
        var b = instance;
        if (b == null)
        {
            onComplete(null, EntryFailure.Unreachable);
            return;
        }
        b.StartRoutine(b.LoadEntryTextI(entry, onComplete));
    }

    private IEnumerator LoadEntryTextI(string entry, Action<string?, EntryFailure> onComplete)
    {
        var http = services.http;
        if (http == null)
        {
            onComplete(null, EntryFailure.Unreachable);
            yield break;
        }
        var request = http.Get(url + "getScore.php?name=" + Uri.EscapeDataString(entry));
        yield return request;
        if (request.networkError)
        {
            Log.Warn($"entry {entry}: {request.error}");
            onComplete(null, EntryFailure.Unreachable);
        }
        else if (request.statusCode >= 400)
        {
            Log.Warn($"entry {entry}: the backend answered {request.error}");
            onComplete(null, EntryFailure.Unreachable);
        }
        else if (request.text.Length == 0)
        {
            // the backend answers a name it holds nothing under with an empty text
            Log.Warn($"entry {entry}: the backend has no text under that name");
            onComplete(null, EntryFailure.Missing);
        }
        else
        {
            onComplete(request.text, EntryFailure.None);
        }
    }

    /// <summary>An entry's integer: every "!" removed, read as a decimal 32-bit number; 0 when it is not one.</summary>
    private static int ParseStoredInt(string entry) =>
        int.TryParse(entry.Replace("!", "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private KeyValuePair<string, string>[]? OwnEntryHeaders()
    {
        var secret = services.device?.DeviceSecret;
        return string.IsNullOrEmpty(secret) ? null : [new(DeviceSecretHeader, secret)];
    }
}
