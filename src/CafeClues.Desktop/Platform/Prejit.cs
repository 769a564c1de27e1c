using System.Reflection;
using System.Runtime.CompilerServices;
using CafeClues.Engine.Logging;

namespace CafeClues.Desktop.Platform;

/// <summary>
/// Compiles the game's code on a worker while the loading screen shows, so that the frames which first run it (the
/// scene built behind the loading screen, its first updates and draws) find it compiled instead of stopping for the
/// compiler. Generic code is compiled where it is first used, as before.
/// </summary>
internal static class Prejit
{
    /// <summary>Compiles every method of the assemblies with a body and no open type parameters; returns the count.</summary>
    public static int Compile(IEnumerable<Assembly> assemblies, CancellationToken stop)
    {
        var count = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = [.. e.Types.OfType<Type>()];
            }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (stop.IsCancellationRequested)
                    {
                        return count;
                    }
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 ||
                        method.GetMethodBody() == null)
                    {
                        continue;
                    }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        count++;
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException or MissingMethodException)
                    {
                        // a method the compiler cannot take ahead is compiled when it runs
                    }
                }
            }
        }
        return count;
    }

    /// <summary>Starts compiling on a worker of its own, at a low priority; logs what it did.</summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, CancellationToken stop)
    {
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                var n = Compile(assemblies, stop);
                Log.Info($"compiled {n} methods ahead in {clock.Elapsed.TotalMilliseconds:F0} ms");
            }
            finally
            {
                done.SetResult();
            }
        })
        {
            IsBackground = true,
            Name = "compile ahead",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }
}
