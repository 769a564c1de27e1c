/*
 * Puts a set of functions into a Lua script's globals and turns their calls into tasks for the
 * host. Register binds the names to delegates; when the script calls one, its handler wraps the
 * work in a lambda and gives it to the host, which later runs it with the stack it belongs to. The
 * lambda then works on the host's store, windows or scene. Work that is over at once calls
 * stack.Next itself, while lasting work receives stack.Next as a callback, and that is what makes
 * a sequence wait. Walk, SetActive and ChangeLocation also tell the host something during the call
 * itself, outside the task.
 */
using System.Globalization;
using CafeClues.Engine.Logging;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// The story commands published to Lua. A command only queues a task on the host's current stack; the task acts
/// when its turn comes and finishes its stack (calls <see cref="GameStack.Next"/>) once. Commands without effect
/// accept their arguments and queue nothing, so they cost no time in a sequence and add no branch to a parallel.
/// </summary>
public sealed class StoryCommands
{
    /// <summary>Every command, in the order it is registered.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "SetInt", "ShowNewTask", "Print", "Video", "ChapterText", "Walk", "SetTo", "StartDialog", "EndDialog",
        "SetupAnim", "Say", "SetActive", "Delay", "Play", "SetEnd", "SetupLocation", "ChangeLocation", "MoveCamera",
        "CameraTo", "InvestigationCompleted", "Parallel", "Sequence", "ShowInputNameWindow", "ActionCompleted",
        "PlayLevel", "ShowLocationCaption", "ShowChapterTitle", "ZoomCamera", "MoveTo", "ApplyAnim", "ResetAnim",
        "SetPlayerCharacter", "OfferEnableNotifications", "FadeIn", "FadeOut", "Speech", "SetInteractive",
        "SetAllInteractive", "SetLock", "SetState", "ShowAnimatedEmotion", "WalkToObject", "ShakeCamera", "Customize",
        "CleanCustomize", "SetCustomizableLock", "CustomizableStatePlay",
    ];

    /// <summary>
    /// Tasks read store, windows and scene through this field when they run, not when they are
    /// queued, so they use whatever the host holds at that moment.
    /// </summary>
    private readonly ScriptParser _host;

    public StoryCommands(ScriptParser host) => _host = host;

    /// <summary>Publishes the commands as globals, in table order.</summary>
    public void Register(Table globals)
    {
        // The entries follow the order of Names. A new command needs an entry in both lists, at
        // the same place, or Names no longer tells the registration order.
        Publish(globals, "SetInt", (Action<string?, int>)SetInt);
        Publish(globals, "ShowNewTask", (Action)ShowNewTask);
        Publish(globals, "Print", (Action<string?>)Print);
        Publish(globals, "Video", (Action<string?>)Video);
        Publish(globals, "ChapterText", (Action<string?>)ChapterText);
        Publish(globals, "Walk", (Action<string?, string?, float, bool>)Walk);
        Publish(globals, "SetTo", (Action<string?, string?>)SetTo);
        Publish(globals, "StartDialog", (Action)StartDialog);
        Publish(globals, "EndDialog", (Action)EndDialog);
        Publish(globals, "SetupAnim", (Action<string?, string?, DynValue>)SetupAnim);
        Publish(globals, "Say", (Action<string?, string?, string?, string?, string?, string?, string?, bool, bool>)Say);
        Publish(globals, "SetActive", (Action<string?, bool>)SetActive);
        Publish(globals, "Delay", (Action<float>)Delay);
        Publish(globals, "Play", (Action<string?, string?, float>)Play);
        // An empty body still has to be published: calling a global that is nil raises an error in
        // Lua and would stop the script at that point.
        Publish(globals, "SetEnd", (string? entityName, string? animationUid) => { });
        Publish(globals, "SetupLocation", (Action<Action?>)SetupLocation);
        Publish(globals, "ChangeLocation", (Action<string?>)ChangeLocation);
        Publish(globals, "MoveCamera", (Action<string?, float, float, float, bool>)MoveCamera);
        Publish(globals, "CameraTo", (Action<string?, float, float, bool>)CameraTo);
        Publish(globals, "InvestigationCompleted", (Action)InvestigationCompleted);
        Publish(globals, "Parallel", (Action<Action?>)Parallel);
        Publish(globals, "Sequence", (Action<Action?>)Sequence);
        Publish(globals, "ShowInputNameWindow", () => { });
        Publish(globals, "ActionCompleted", () => { });
        Publish(globals, "PlayLevel", (Action<bool>)PlayLevel);
        Publish(globals, "ShowLocationCaption", (Action<string?, string?>)ShowLocationCaption);
        Publish(globals, "ShowChapterTitle", (Action<string?, string?>)ShowChapterTitle);
        Publish(globals, "ZoomCamera", (float zoom, float timeSeconds, bool useEasing) => { });
        Publish(globals, "MoveTo", (Action<string?, string?, float>)MoveTo);
        Publish(globals, "ApplyAnim", (Action<string?>)ResetAnim);
        Publish(globals, "ResetAnim", (Action<string?>)ResetAnim);
        Publish(globals, "SetPlayerCharacter", (string? characterUid) => { });
        Publish(globals, "OfferEnableNotifications", () => { });
        Publish(globals, "FadeIn", (float durationSeconds) => { });
        Publish(globals, "FadeOut", (float durationSeconds) => { });
        Publish(globals, "Speech", (string? characterUid, DynValue speechKeys) => { });
        Publish(globals, "SetInteractive", (string? viewName, bool value) => { });
        Publish(globals, "SetAllInteractive", (bool value) => { });
        Publish(globals, "SetLock", (string? viewName, bool value) => { });
        Publish(globals, "SetState", (Action<string?, string?>)SetState);
        Publish(globals, "ShowAnimatedEmotion", (string? characterUid, string? animatedEmotionUid, float durationSeconds) => { });
        Publish(globals, "WalkToObject", (string? characterUid, string? viewName, float speedMultiply, bool isPlayAnimation) => { });
        Publish(globals, "ShakeCamera", (float durationSeconds, float strength, int vibrato, bool fadeOut, bool relative, string? targetEntityName) => { });
        Publish(globals, "Customize", (string? objectUid) => { });
        Publish(globals, "CleanCustomize", (string? objectUid) => { });
        Publish(globals, "SetCustomizableLock", (string? viewName, bool value) => { });
        Publish(globals, "CustomizableStatePlay", (string? objectUid, string? animationUid) => { });
    }

    /// <summary>
    /// The arguments are captured at the call, but the store changes only when the task's turn
    /// comes.
    /// </summary>
    private void SetInt(string? key, int val) => _host.AddGameTask(stack =>
    {
        _host.store.SetInt(key ?? "", val);
        // Next comes after the write, so a task that follows in the sequence finds the new value
        // in the store.
        stack.Next();
    });

    /// <summary>
    /// stack.Next is handed over, not called: the task stays open until the window calls it, and
    /// that must happen once.
    /// </summary>
    private void ShowNewTask() => _host.AddGameTask(stack => _host.windows.ShowNewTask(stack.Next));

    // Longest text Print writes to the log; a script must not flood it.
    private const int MaxPrintLength = 1000;

    private void Print(string? text) => _host.AddGameTask(stack =>
    {
        var line = text ?? "nil";
        // A text of 1000 characters is logged whole; one of 1001 is cut to its first 1000 plus
        // three dots, 1003 in all.
        Log.Info(line.Length > MaxPrintLength ? line[..MaxPrintLength] + "..." : line);
        stack.Next();
    });

    private void Video(string? text) => _host.AddGameTask(stack => _host.windows.PlayVideo(text ?? "", stack.Next));

    private void ChapterText(string? text) =>
        _host.AddGameTask(stack => _host.windows.ShowChapterBegin(text ?? "", stack.Next));

    /// <summary>
    /// Does two things: queues the walk for its turn, and notes the walk's target as the entity's
    /// state while the script is still running.
    /// </summary>
    private void Walk(string? characterUid, string? toPointUid, float speedMultiply, bool isPlayAnimation)
    {
        var who = characterUid ?? "";
        var to = toPointUid ?? "";
        _host.AddGameTask(stack => _host.scene.Walk(who, to, speedMultiply, isPlayAnimation, stack.Next));
        // When no target is found the walk stays queued and only the state is left out.
        if (_host.TryGetWalkTarget(who, to, out var entity, out var x, out var y))
        {
            // Coordinates are kept in tenths, and the cast cuts toward zero: x = 12.34 and y =
            // -0.57 give "move=123,-5". The invariant culture keeps digits and minus sign the same
            // on every machine.
            _host.AddState(entity, "move=" + ((int)(x * 10)).ToString(CultureInfo.InvariantCulture) + ","
                + ((int)(y * 10)).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetTo(string? entityName, string? toPointUid) => PlaceOnPoint(entityName, toPointUid);

    private void MoveTo(string? entityName, string? pointUid, float timeSeconds) => PlaceOnPoint(entityName, pointUid);

    /// <summary>
    /// Serves both SetTo and MoveTo. Placing and finishing happen in the same turn, so neither
    /// command holds up its sequence.
    /// </summary>
    private void PlaceOnPoint(string? entityName, string? pointUid) => _host.AddGameTask(stack =>
    {
        _host.scene.PlaceOnPoint(entityName ?? "", pointUid ?? "");
        stack.Next();
    });

    /// <summary>
    /// OpenTalk takes no callback, so the task finishes itself; a Say queued next in the same
    /// sequence starts after OpenTalk has returned.
    /// </summary>
    private void StartDialog() => _host.AddGameTask(stack =>
    {
        _host.windows.OpenTalk();
        stack.Next();
    });

    private void EndDialog() => _host.AddGameTask(stack =>
    {
        _host.windows.CloseTalk();
        stack.Next();
    });

    private void SetupAnim(string? entityName, string? animationUid, DynValue options) => _host.AddGameTask(stack =>
    {
        _host.scene.SetupAnim(entityName ?? "", animationUid ?? "");
        stack.Next();
    });

    /// <summary>
    /// Null texts become empty strings before they reach the window. The window gets stack.Next, so
    /// the sequence stands at this line of talk until the window lets it go on.
    /// </summary>
    private void Say(string? characterUid, string? emotionUid, string? textKey, string? collocutorUid, string? nameKey,
        string? collocutorEmotionUid, string? emotionAnimationUid, bool isPlayAnimation, bool isShowCloud) =>
        _host.AddGameTask(stack => _host.windows.Say(characterUid ?? "", emotionUid ?? "", textKey ?? "",
            collocutorUid ?? "", nameKey ?? "", collocutorEmotionUid ?? "", emotionAnimationUid ?? "", isPlayAnimation,
            isShowCloud, stack.Next));

    private void SetActive(string? viewName, bool value)
    {
        // Replaced once, outside the lambda, so that the task and the state below use the same
        // name.
        var view = viewName ?? "";
        _host.AddGameTask(stack =>
        {
            _host.scene.SetActive(view, value);
            stack.Next();
        });
        // Noted during the call, while the scene itself changes only in the task's turn.
        // SetActive("door", false) notes "disable" for "door".
        _host.AddState(view, value ? "enable" : "disable");
    }

    /// <summary>
    /// The wait begins when the task's turn comes, not when the script calls Delay.
    /// </summary>
    private void Delay(float delaySeconds) => _host.AddGameTask(stack => _host.waitSceneThenCallback(delaySeconds, stack.Next));

    private void Play(string? entityName, string? animationUid, float extraDelay) => _host.AddGameTask(stack =>
    {
        // An empty animationUid skips the scene call altogether. The length is used only when Play
        // returned true.
        if (!string.IsNullOrEmpty(animationUid) && _host.scene.Play(entityName ?? "", animationUid, out var length))
        {
            // The wait is 1 less than length and extra delay together: 3 and 0.5 give 2.5. A short
            // animation can take it below zero, 0.4 and 0 give -0.6, and the value is passed on as
            // it is.
            _host.waitSceneThenCallback(length + extraDelay - 1, stack.Next);
        }
        else
        {
            // With nothing to wait for, the task must finish here, or its stack would never go on.
            stack.Next();
        }
    });

    private void SetupLocation(Action? fn) => _host.AddGameTask(stack =>
    {
        // The function is only stored here, not run. A later SetupLocation replaces it, and a null
        // takes it away.
        _host.postChangeLocation = fn;
        stack.Next();
    });

    private void ChangeLocation(string? locationUid)
    {
        var to = locationUid ?? "";
        // The host's method receives the stack itself instead of stack.Next, so finishing it is
        // that method's duty.
        _host.AddGameTask(stack => _host.ChangeLocationTask(stack, to));
        // Runs during the call, so the host knows the queued location before the script's next
        // statement.
        _host.NoteQueuedLocation(to);
    }

    private void MoveCamera(string? entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing) =>
        _host.AddGameTask(stack =>
            _host.scene.MoveCamera(entityName ?? "", timeSeconds, zoom, zoomTimeSeconds, zoomWithEasing, stack.Next));

    private void CameraTo(string? entityName, float speedMultiply, float zoom, bool zoomWithEasing) =>
        _host.AddGameTask(stack => _host.scene.CameraTo(entityName ?? "", speedMultiply, zoom, zoomWithEasing, stack.Next));

    private void InvestigationCompleted() => _host.AddGameTask(stack => _host.windows.ShowInvestigationCompleted(stack.Next));

    /// <summary>
    /// Parallel and Sequence differ only in the flag, true for parallel. The function goes to the
    /// host without being run here, and no task is added directly.
    /// </summary>
    private void Parallel(Action? fn) => _host.QueueNested(true, fn, "Parallel");

    private void Sequence(Action? fn) => _host.QueueNested(false, fn, "Sequence");

    /// <summary>
    /// The host's method is itself the task: it is given the stack and has to finish it.
    /// </summary>
    private void PlayLevel(bool skipGoals) => _host.AddGameTask(_host.PlayLevelTask);

    private void ShowLocationCaption(string? locationCaptionKey, string? timeKey) => _host.AddGameTask(stack =>
        _host.windows.ShowLocationCaption(locationCaptionKey ?? "", timeKey ?? "", stack.Next));

    private void ShowChapterTitle(string? header, string? title) =>
        _host.AddGameTask(stack => _host.windows.ShowChapterTitle(header ?? "", title ?? "", stack.Next));

    /// <summary>
    /// Registered under ApplyAnim as well as ResetAnim, so a change here alters both commands.
    /// </summary>
    private void ResetAnim(string? characterUid) => _host.AddGameTask(stack =>
    {
        _host.scene.ResetAnim(characterUid ?? "");
        stack.Next();
    });

    private void SetState(string? viewName, string? stateName) => _host.AddGameTask(stack =>
    {
        // The scene's answer picks the ending: true finishes after a wait of 0.01, through
        // waitThenCallback and not the waitSceneThenCallback that Delay and Play use; false
        // finishes at once. Each path calls Next once.
        if (_host.scene.SetState(viewName ?? "", stateName ?? ""))
        {
            _host.waitThenCallback(0.01f, stack.Next);
        }
        else
        {
            stack.Next();
        }
    });

    // Every command keeps the names of its parameters, so that a wrong argument is reported by name.
    private static void Publish(Table globals, string name, Delegate command) => CommandArguments.Publish(globals, name, command);
}
