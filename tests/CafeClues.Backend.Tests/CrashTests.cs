/*
 * Kills a real backend process in the middle of uploads and checks that its database lost nothing
 * it had confirmed. StartServerProcess launches the server and returns once it reports its
 * address; sixteen workers then upload rising version numbers and note the last one answered with
 * 200. After the kill the workers must have finished before their notes are compared with what the
 * reopened database holds.
 */
using System.Diagnostics;
using System.Net;
using CafeClues.Server.Storage;
using CafeClues.TestSupport;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace CafeClues.Server.Tests;

public sealed class CrashTests(ITestOutputHelper output)
{
    [Fact]
    public async Task A_kill_during_uploads_leaves_a_database_with_every_acknowledged_upload()
    {
        using var folder = new TempFolder();
        string db = folder.File("backend.db");
        using Process server = StartServerProcess(db, out Uri baseAddress);
        using var client = new HttpClient { BaseAddress = baseAddress };
        const int devices = 16;
        // One slot per device, written by that device's worker alone. It is read only after the
        // workers have ended.
        long[] acknowledged = new long[devices];
        using var killed = new CancellationTokenSource();

        async Task Upload(int device)
        {
            for (long version = 1; !killed.IsCancellationRequested; version++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
                {
                    Content = new FormUrlEncodedContent([new("name", $"device-{device}"), new("data", $"2.0\nVersion=!{version}\n")]),
                };
                // Appending the device number gives each device its own secret, which stays the
                // same for all its versions; a changed secret would be refused after the first
                // upload.
                request.Headers.Add("X-Device-Secret", TestBackend.SecretA + device);
                try
                {
                    using HttpResponseMessage response = await client.SendAsync(request);
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        return;
                    }
                }
                catch (HttpRequestException)
                {
                    return;
                }

                // Reached only after a 200, so a slot may lag behind the database but never claims
                // an unconfirmed upload.
                Volatile.Write(ref acknowledged[device], version);
            }
        }

        var workers = new List<Task>();
        for (int i = 0; i < devices; i++)
        {
            // The lambda captures the variable, not its value; without this copy a worker could
            // start with a later i.
            int device = i;
            workers.Add(Task.Run(() => Upload(device)));
        }

        await Task.Delay(1500);
        // Kill ends the process without an orderly shutdown. Requests then fail with
        // HttpRequestException, which ends the workers; the token stops a worker that is between
        // two requests.
        server.Kill();
        await server.WaitForExitAsync();
        killed.Cancel();
        await Task.WhenAll(workers);

        output.WriteLine($"{acknowledged.Sum()} uploads acknowledged before the kill");
        // Without at least one confirmed upload per device, the comparison below would prove
        // nothing for that device.
        Assert.All(acknowledged, version => Assert.True(version > 0));
        using (var check = new SqliteConnection($"Data Source={db};Pooling=False"))
        {
            check.Open();
            using SqliteCommand integrity = check.CreateCommand();
            integrity.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", integrity.ExecuteScalar());
        }

        await using SqliteEntryStore store = SqliteEntryStore.Open(db);
        for (int i = 0; i < devices; i++)
        {
            StoredEntry? entry = await store.GetAsync($"device-{i}");
            Assert.NotNull(entry);
            // For "2.0\nVersion=!7\n" the part after '!' is "7\n", which trims and parses to 7.
            long stored = long.Parse(entry.Data.Split('!')[1].TrimEnd('\n'), System.Globalization.CultureInfo.InvariantCulture);
            // Stored may be ahead: if version 8 was committed but the kill cut off its answer,
            // acknowledged is 7 and stored is 8. Only a smaller stored number means a loss.
            Assert.True(stored >= acknowledged[i], $"device-{i}: acknowledged {acknowledged[i]}, stored {stored}");
        }
    }

    private static Process StartServerProcess(string db, out Uri baseAddress)
    {
        string backendDll = typeof(BackendServer).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real address is known only from the
        // server's output.
        foreach (string arg in new[] { backendDll, "serve", "--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "0" })
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("The backend process did not start.");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. It also arrives after the later kill, when the
            // result is already set; the Try methods then do nothing instead of throwing.
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("The backend process ended before it listened."));
            }
            else if (e.Data.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(e.Data["Listening on ".Length..]));
            }
        };
        // The error output is read and dropped, because a full pipe would block the server.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Blocks instead of awaiting, since an async method cannot have an out parameter.
        baseAddress = listening.Task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        return process;
    }
}
