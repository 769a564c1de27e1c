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

    private readonly ScriptParser _host;

    public StoryCommands(ScriptParser host) => _host = host;

    /// <summary>Publishes the commands as globals, in table order.</summary>
    public void Register(Table globals)
    {
        globals["SetInt"] = (Action<string?, int>)SetInt;
        globals["ShowNewTask"] = (Action)ShowNewTask;
        globals["Print"] = (Action<string?>)Print;
        globals["Video"] = (Action<string?>)Video;
        globals["ChapterText"] = (Action<string?>)ChapterText;
        globals["Walk"] = (Action<string?, string?, float, bool>)Walk;
        globals["SetTo"] = (Action<string?, string?>)SetTo;
        globals["StartDialog"] = (Action)StartDialog;
        globals["EndDialog"] = (Action)EndDialog;
        globals["SetupAnim"] = (Action<string?, string?, DynValue>)SetupAnim;
        globals["Say"] = (Action<string?, string?, string?, string?, string?, string?, string?, bool, bool>)Say;
        globals["SetActive"] = (Action<string?, bool>)SetActive;
        globals["Delay"] = (Action<float>)Delay;
        globals["Play"] = (Action<string?, string?, float>)Play;
        globals["SetEnd"] = (Action<string?, string?>)NoEffect;
        globals["SetupLocation"] = (Action<Action?>)SetupLocation;
        globals["ChangeLocation"] = (Action<string?>)ChangeLocation;
        globals["MoveCamera"] = (Action<string?, float, float, float, bool>)MoveCamera;
        globals["CameraTo"] = (Action<string?, float, float, bool>)CameraTo;
        globals["InvestigationCompleted"] = (Action)InvestigationCompleted;
        globals["Parallel"] = (Action<Action?>)Parallel;
        globals["Sequence"] = (Action<Action?>)Sequence;
        globals["ShowInputNameWindow"] = (Action)NoEffect;
        globals["ActionCompleted"] = (Action)NoEffect;
        globals["PlayLevel"] = (Action<bool>)PlayLevel;
        globals["ShowLocationCaption"] = (Action<string?, string?>)ShowLocationCaption;
        globals["ShowChapterTitle"] = (Action<string?, string?>)ShowChapterTitle;
        globals["ZoomCamera"] = (Action<float, float, bool>)NoEffect;
        globals["MoveTo"] = (Action<string?, string?, float>)MoveTo;
        globals["ApplyAnim"] = (Action<string?>)ResetAnim;
        globals["ResetAnim"] = (Action<string?>)ResetAnim;
        globals["SetPlayerCharacter"] = (Action<string?>)NoEffect;
        globals["OfferEnableNotifications"] = (Action)NoEffect;
        globals["FadeIn"] = (Action<float>)NoEffect;
        globals["FadeOut"] = (Action<float>)NoEffect;
        globals["Speech"] = (Action<string?, DynValue>)NoEffect;
        globals["SetInteractive"] = (Action<string?, bool>)NoEffect;
        globals["SetAllInteractive"] = (Action<bool>)NoEffect;
        globals["SetLock"] = (Action<string?, bool>)NoEffect;
        globals["SetState"] = (Action<string?, string?>)SetState;
        globals["ShowAnimatedEmotion"] = (Action<string?, string?, float>)NoEffect;
        globals["WalkToObject"] = (Action<string?, string?, float, bool>)NoEffect;
        globals["ShakeCamera"] = (Action<float, float, int, bool, bool, string?>)NoEffect;
        globals["Customize"] = (Action<string?>)NoEffect;
        globals["CleanCustomize"] = (Action<string?>)NoEffect;
        globals["SetCustomizableLock"] = (Action<string?, bool>)NoEffect;
        globals["CustomizableStatePlay"] = (Action<string?, string?>)NoEffect;
    }

    private void SetInt(string? key, int val) => _host.AddGameTask(stack =>
    {
        _host.store.SetInt(key ?? "", val);
        stack.Next();
    });

    private void ShowNewTask() => _host.AddGameTask(stack => _host.windows.ShowNewTask(stack.Next));

    // Longest text Print writes to the log; a script must not flood it.
    private const int MaxPrintLength = 1000;

    private void Print(string? text) => _host.AddGameTask(stack =>
    {
        var line = text ?? "nil";
        Log.Info(line.Length > MaxPrintLength ? line[..MaxPrintLength] + "..." : line);
        stack.Next();
    });

    private void Video(string? text) => _host.AddGameTask(stack => _host.windows.PlayVideo(text ?? "", stack.Next));

    private void ChapterText(string? text) =>
        _host.AddGameTask(stack => _host.windows.ShowChapterBegin(text ?? "", stack.Next));

    private void Walk(string? characterUid, string? toPointUid, float speedMultiply, bool isPlayAnimation)
    {
        var who = characterUid ?? "";
        var to = toPointUid ?? "";
        _host.AddGameTask(stack => _host.scene.Walk(who, to, speedMultiply, isPlayAnimation, stack.Next));
        if (_host.TryGetWalkTarget(who, to, out var entity, out var x, out var y))
        {
            _host.AddState(entity, "move=" + ((int)(x * 10)).ToString(CultureInfo.InvariantCulture) + ","
                + ((int)(y * 10)).ToString(CultureInfo.InvariantCulture));
        }
    }

    private void SetTo(string? entityName, string? toPointUid) => PlaceOnPoint(entityName, toPointUid);

    private void MoveTo(string? entityName, string? pointUid, float timeSeconds) => PlaceOnPoint(entityName, pointUid);

    private void PlaceOnPoint(string? entityName, string? pointUid) => _host.AddGameTask(stack =>
    {
        _host.scene.PlaceOnPoint(entityName ?? "", pointUid ?? "");
        stack.Next();
    });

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

    private void Say(string? characterUid, string? emotionUid, string? textKey, string? collocutorUid, string? nameKey,
        string? collocutorEmotionUid, string? emotionAnimationUid, bool isPlayAnimation, bool isShowCloud) =>
        _host.AddGameTask(stack => _host.windows.Say(characterUid ?? "", emotionUid ?? "", textKey ?? "",
            collocutorUid ?? "", nameKey ?? "", collocutorEmotionUid ?? "", emotionAnimationUid ?? "", isPlayAnimation,
            isShowCloud, stack.Next));

    private void SetActive(string? viewName, bool value)
    {
        var view = viewName ?? "";
        _host.AddGameTask(stack =>
        {
            _host.scene.SetActive(view, value);
            stack.Next();
        });
        _host.AddState(view, value ? "enable" : "disable");
    }

    private void Delay(float delaySeconds) => _host.AddGameTask(stack => _host.waitSceneThenCallback(delaySeconds, stack.Next));

    private void Play(string? entityName, string? animationUid, float extraDelay) => _host.AddGameTask(stack =>
    {
        if (!string.IsNullOrEmpty(animationUid) && _host.scene.Play(entityName ?? "", animationUid, out var length))
        {
            _host.waitSceneThenCallback(length + extraDelay - 1, stack.Next);
        }
        else
        {
            stack.Next();
        }
    });

    private void SetupLocation(Action? fn) => _host.AddGameTask(stack =>
    {
        _host.postChangeLocation = fn;
        stack.Next();
    });

    private void ChangeLocation(string? locationUid)
    {
        var to = locationUid ?? "";
        _host.AddGameTask(stack => _host.ChangeLocationTask(stack, to));
        _host.NoteQueuedLocation(to);
    }

    private void MoveCamera(string? entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing) =>
        _host.AddGameTask(stack =>
            _host.scene.MoveCamera(entityName ?? "", timeSeconds, zoom, zoomTimeSeconds, zoomWithEasing, stack.Next));

    private void CameraTo(string? entityName, float speedMultiply, float zoom, bool zoomWithEasing) =>
        _host.AddGameTask(stack => _host.scene.CameraTo(entityName ?? "", speedMultiply, zoom, zoomWithEasing, stack.Next));

    private void InvestigationCompleted() => _host.AddGameTask(stack => _host.windows.ShowInvestigationCompleted(stack.Next));

    private void Parallel(Action? fn) => _host.QueueNested(true, fn, "Parallel");

    private void Sequence(Action? fn) => _host.QueueNested(false, fn, "Sequence");

    private void PlayLevel(bool skipGoals) => _host.AddGameTask(_host.PlayLevelTask);

    private void ShowLocationCaption(string? locationCaptionKey, string? timeKey) => _host.AddGameTask(stack =>
        _host.windows.ShowLocationCaption(locationCaptionKey ?? "", timeKey ?? "", stack.Next));

    private void ShowChapterTitle(string? header, string? title) =>
        _host.AddGameTask(stack => _host.windows.ShowChapterTitle(header ?? "", title ?? "", stack.Next));

    private void ResetAnim(string? characterUid) => _host.AddGameTask(stack =>
    {
        _host.scene.ResetAnim(characterUid ?? "");
        stack.Next();
    });

    private void SetState(string? viewName, string? stateName) => _host.AddGameTask(stack =>
    {
        if (_host.scene.SetState(viewName ?? "", stateName ?? ""))
        {
            _host.waitThenCallback(0.01f, stack.Next);
        }
        else
        {
            stack.Next();
        }
    });

    private static void NoEffect()
    {
    }

    private static void NoEffect<T1>(T1 a)
    {
    }

    private static void NoEffect<T1, T2>(T1 a, T2 b)
    {
    }

    private static void NoEffect<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
    }

    private static void NoEffect<T1, T2, T3, T4>(T1 a, T2 b, T3 c, T4 d)
    {
    }

    private static void NoEffect<T1, T2, T3, T4, T5, T6>(T1 a, T2 b, T3 c, T4 d, T5 e, T6 f)
    {
    }
}
