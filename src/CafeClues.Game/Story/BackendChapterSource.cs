using CafeClues.Engine.Logging;
using CafeClues.Game.Core;

namespace CafeClues.Game.Story;

/// <summary>
/// Chapters from the backend, each text checked by <see cref="ChapterTrust"/> before it is handed on. A failed
/// request, an error page, an empty answer and a text that fails its check all count as a failed fetch: it is
/// tried again after <see cref="RetrySeconds"/>, <see cref="Attempts"/> times in all, and nothing of a refused
/// text ever runs. The cause handed on is that of the last attempt.
/// </summary>
public sealed class BackendChapterSource : IChapterSource
{
    public const int Attempts = 3;

    public const float RetrySeconds = 2;

    private readonly ChapterTrust _trust;

    public BackendChapterSource(ChapterTrust trust) => _trust = trust;

    public ChapterTrust trust => _trust;

    public void Fetch(string chapterName, Action<string?, EntryFailure> onText) => Attempt(chapterName, 1, onText);

    private void Attempt(string name, int attempt, Action<string?, EntryFailure> onText) => Backend.LoadEntryText(name, (text, failure) =>
    {
        if (text != null)
        {
            if (_trust.TryAccept(name, text, out var code, out var reason))
            {
                onText(code, EntryFailure.None);
                return;
            }
            Log.Error($"story: chapter {name} from the backend is refused: {reason}; none of it runs");
            failure = EntryFailure.Refused;
        }
        var backend = Backend.instance;
        if (attempt >= Attempts || backend == null)
        {
            Log.Error($"story: chapter {name} could not be fetched ({attempt} attempts)");
            onText(null, failure);
            return;
        }
        backend.StartRoutine(backend.waitThenCallback(RetrySeconds, () => Attempt(name, attempt + 1, onText)));
    });
}
