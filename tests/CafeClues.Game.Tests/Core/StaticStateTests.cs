/*
 * Scans the engine and game assemblies by reflection for static fields and properties that can
 * change after start-up, and compares the names with an allow list. One test walks the types of
 * both assemblies, hands each to MutableStatics and fails on names missing from Allowed. The other
 * runs the same scan over the nested Sample class, so a scan that went blind would fail there
 * instead of passing quietly. Both rely on the "Namespace.Type.member" text that MutableStatics
 * builds, which is also the form of the keys in Allowed.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using CafeClues.Engine;
using CafeClues.Game.Board;

namespace CafeClues.Game.Tests.Core;

/// <summary>
/// The engine and the game keep no state of a run in statics: every per-run value lives in the run's services, so
/// several runtimes can live in one process. A static field that can change, or a static property anyone may set,
/// fails here unless it is on the short list below with its reason.
/// </summary>
public sealed class StaticStateTests
{
    /// <summary>"Type.member" and why it may stay.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["CafeClues.Engine.GameRuntime._stepping"] =
            "[ThreadStatic]: the runtime stepping on this thread, set for the frame and restored after",
        ["CafeClues.Game.World.BufferUtils`1._lists"] = "[ThreadStatic]: a pool of working lists per thread, never shared between runs",
        ["CafeClues.Game.World.BufferUtils`1._arrays"] = "[ThreadStatic]: a pool of working arrays per thread, never shared between runs",
        ["CafeClues.Game.Board.Tutorial._worldCorners"] = "[ThreadStatic]: scratch space of one call, per thread",
        ["CafeClues.Engine.Logging.Log.sinks"] =
            "the process's log sinks (the application log file, standard error): one per process, swapped whole under a lock",
        ["CafeClues.Engine.Logging.Log.file"] = "the process's log file, written under the log's lock",
        ["CafeClues.Engine.Logging.Log.filePath"] = "the process's log file, written under the log's lock",
        ["CafeClues.Engine.Logging.Log.fileBytes"] = "the process's log file, written under the log's lock",
        ["CafeClues.Engine.Logging.Log.MaxFileBytes"] = "the process's log file's size limit (tests make it small)",
        ["CafeClues.Engine.Logging.Log.WriteToStandardError"] = "the process's log goes to standard error too unless the host says not",
        ["CafeClues.Engine.Logging.Log.countsPending"] = "the process's log: repeated messages counted under the log's lock",
        ["CafeClues.Game.Core.Backend.onConfigApplied"] =
            "holds nothing itself (a forward onto the run's BackendRun); the board's configuration hook is being reworked for several boards",
        ["CafeClues.Game.World.CameraController.ZoomSpeedTouch"] = "a copy of the location camera that is being removed with the dead code",
    };

    [Fact]
    public void Engine_and_game_keep_no_mutable_static_state()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(GameRuntime).Assembly, typeof(GameField).Assembly })
        {
            // GetTypes also returns nested and non-public types, so private helpers are scanned as
            // well.
            foreach (var type in assembly.GetTypes())
            {
                // Closure and iterator classes, and the classes that cache lambdas, hold writable
                // statics nobody declared; their names contain '<', which C# source cannot use in
                // an identifier.
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.Contains('<'))
                {
                    continue;
                }
                found.AddRange(MutableStatics(type));
            }
        }
        // The match is on the exact text: a generic type keeps its arity mark ("BufferUtils`1")
        // and a nested type its '+', so renaming or moving a listed member makes it fail until its
        // key follows.
        var unexplained = found.Where(f => !Allowed.ContainsKey(f)).OrderBy(f => f).ToList();
        Assert.True(unexplained.Count == 0, "mutable static state:\n" + string.Join("\n", unexplained));
    }

    [Fact]
    public void The_scan_finds_each_kind_of_mutable_static()
    {
        // ReadOnlyField, Constant and Auto must be absent and the other five present, so the list
        // checks both directions. The replacement cuts the long nested type name down to "Sample".
        Assert.Equal(
            ["Sample.Field", "Sample.Internal", "Sample.Private", "Sample.Public", "Sample.Settable"],
            MutableStatics(typeof(Sample)).Select(s => s.Replace(typeof(Sample).FullName!, "Sample")).OrderBy(s => s));
    }

    private static SortedSet<string> MutableStatics(Type type)
    {
        // DeclaredOnly reports a static under the type that declares it and not again under its
        // subclasses.
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(flags))
        {
            // A readonly field, a constant and the field behind a get-only property cannot be
            // reassigned, so they drop out here.
            if (f.IsInitOnly || f.IsLiteral)
            {
                continue;
            }
            if (f.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                // the field behind a property with a setter of any kind ("{ get; private set; }") is state too
                if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                {
                    // "<Private>k__BackingField" becomes "Private": the slice starts after '<' and
                    // stops before '>'. The property name is what a reader can find and what
                    // Allowed lists.
                    found.Add($"{type.FullName}.{f.Name[1..f.Name.IndexOf('>')]}");
                }
                continue;
            }
            found.Add($"{type.FullName}.{f.Name}");
        }
        // This pass finds properties with a hand-written setter, which have no backing field to
        // betray them. An auto property seen in both passes is kept once, because the result is a
        // set.
        foreach (var p in type.GetProperties(flags))
        {
            var set = p.SetMethod;
            // A private setter is no way in from outside; if it belongs to an auto property, the
            // field pass has already reported it.
            if (set == null || set.IsPrivate)
            {
                continue;
            }
            found.Add($"{type.FullName}.{p.Name}");
        }
        return found;
    }

#pragma warning disable CS0414, CS0169, CS0649 // the scan's own sample of what it must find
    private class Sample
    {
        public static int Field;
        public static readonly int ReadOnlyField = 1;
        public const int Constant = 2;
        public static int Public { get; set; }
        internal static int Internal { get; set; }
        public static int Settable { get; protected internal set; }
        /// <summary>
        /// Reported through its backing field alone, since the property pass skips private setters.
        /// </summary>
        public static int Private { get; private set; }
        public static int Auto { get; } = 3;
    }
#pragma warning restore CS0414, CS0169, CS0649
}
