using System.Collections;
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Net;

namespace CafeClues.Game.Core;

/// <summary>The cloud copy of the player store and the backend's named entries.</summary>
public sealed partial class Backend
{
    public const int CloudCheckAttempts = 3;

    /// <summary>The header that proves a request for the device's own entry comes from this installation.</summary>
    public const string DeviceSecretHeader = "X-Device-Secret";

    /// <summary>The answer to "getScore.php?name=" + an entry when the request did not reach the backend.</summary>
    public const string EntryError = "error";

    /// <summary>A copy has been restored during this run.</summary>
    public static bool hasReloaded
    {
        get => BackendRun.current.hasReloaded;
        set => BackendRun.current.hasReloaded = value;
    }

    /// <summary>The cloud copy found at start-up; empty when there is none or once it was dealt with.</summary>
    public string savedData = "";

    /// <summary>The "Exp" of that copy; 0 when there is none.</summary>
    public int savedExp;

    /// <summary>The copy holds "ForceReload": the device must take it.</summary>
    public bool forceReload;

    /// <summary>The start-up cloud check has finished (found, not found or failed); uploads wait for it.</summary>
    public bool gameLoaded;

    private Routine? _uploadRoutine;
    private HttpRequest? _uploadRequest;

    /// <summary>The device's identifier; empty when the host gave the game none.</summary>
    public static string GetDeviceID() => RunServices.Current?.device?.DeviceId ?? "";

    /// <summary>The upload routine of the last <see cref="SaveNow"/>, or null.</summary>
    public Routine? uploadRoutine => _uploadRoutine;

    /// <summary>Starts an upload when the cloud check has finished and the device has at least the cloud copy's progress.</summary>
    public void SaveNow()
    {
        if (!gameLoaded)
        {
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
        else if (request.statusCode >= 400)
        {
            Log.Warn("Upload refused: " + request.error);
        }
    }

    /// <summary>Looks for the device's cloud copy: three attempts on network failures, then the game goes on without one.</summary>
    public IEnumerator LoadAsync()
    {
        var id = GetDeviceID();
        for (var attempt = 1; attempt <= CloudCheckAttempts; attempt++)
        {
            var http = services.http;
            if (http == null || id.Length == 0)
            {
                Log.Warn("Cloud check skipped: no HTTP client or device identifier");
                break;
            }
            var request = http.Get(url + "getScore.php?name=" + id, OwnEntryHeaders());
            yield return request;
            if (request.networkError)
            {
                Log.Warn("Cloud check failed (" + attempt.ToString(CultureInfo.InvariantCulture) + " of " +
                    CloudCheckAttempts.ToString(CultureInfo.InvariantCulture) + "): " + request.error);
                continue;
            }
            if (request.statusCode >= 400)
            {
                // a refusal (too many requests, a server error, a proxy's page) says nothing about a cloud copy
                Log.Warn("Cloud check refused: " + request.error);
                break;
            }
            TakeCloudAnswer(request.text);
            break;
        }
        gameLoaded = true;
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
        hasReloaded = true;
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

    /// <summary>An entry's integer: every "!" removed, read as a decimal 32-bit number; 0 when it is not one.</summary>
    private static int ParseStoredInt(string entry) =>
        int.TryParse(entry.Replace("!", "", StringComparison.Ordinal), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private KeyValuePair<string, string>[]? OwnEntryHeaders()
    {
        var secret = services.device?.DeviceSecret;
        return string.IsNullOrEmpty(secret) ? null : [new(DeviceSecretHeader, secret)];
    }
}
