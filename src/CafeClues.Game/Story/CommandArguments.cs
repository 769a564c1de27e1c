using System.Reflection;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// Says which argument of a story command a script got wrong. The interpreter converts a command's arguments to
/// the parameters of the command's host method, and a value it cannot convert stops the call with a message
/// that names only the host type ("cannot convert a void to a clr type System.Single"). A command published
/// through <see cref="Publish"/> keeps its host method's parameters and, when its call fails, asks each argument
/// the same conversion again: the first one that fails becomes the error, naming the command, the argument's
/// place and name, and what the command expected
/// ("Walk: argument 3 (speedMultiply) is missing: expected a number"). A call that succeeds costs nothing more.
/// </summary>
public static class CommandArguments
{
    /// <summary>Publishes a host method as the global command <paramref name="name"/>.</summary>
    public static void Publish(Table globals, string name, Delegate command)
    {
        var parameters = command.Method.GetParameters();
        var call = CallbackFunction.FromDelegate(globals.OwnerScript, command);
        globals[name] = DynValue.NewCallback((context, args) =>
        {
            try
            {
                return call.ClrCallback(context, args);
            }
            catch (ScriptRuntimeException) when (Problem(name, parameters, args) is { } problem)
            {
                throw new CommandArgumentException(problem);
            }
        }, name);
    }

    /// <summary>
    /// The first argument that does not convert to its parameter, described for the script's author; null when
    /// every argument converts (the call then failed for a reason of its own).
    /// </summary>
    public static string? Problem(string command, IReadOnlyList<ParameterInfo> parameters, CallbackArguments args)
    {
        var offset = args.IsMethodCall ? 1 : 0;
        for (var i = 0; i < parameters.Count; i++)
        {
            var value = args.RawGet(i + offset, false) ?? DynValue.Void;
            var parameter = parameters[i];
            string? refused;
            try
            {
                value.ToObject(parameter.ParameterType);
                continue;
            }
            catch (ScriptRuntimeException e)
            {
                refused = e.Message;
            }
            var what = $"{command}: argument {i + 1} ({parameter.Name})";
            return value.Type switch
            {
                DataType.Void => $"{what} is missing: expected {Expected(parameter.ParameterType)}",
                DataType.Nil => $"{what} is nil: expected {Expected(parameter.ParameterType)}",
                _ when IsConversionFailure(refused) => $"{what} is {Article(value.Type.ToLuaTypeString())}: expected {Expected(parameter.ParameterType)}",
                // the value has the right kind but not the right size (an integer out of its range)
                _ => $"{what}: {refused}",
            };
        }
        return null;
    }

    /// <summary>What a script passes for a parameter of this host type, as an author would say it.</summary>
    public static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
        {
            return "a string";
        }
        if (type == typeof(float) || type == typeof(double))
        {
            return "a number";
        }
        if (type == typeof(int) || type == typeof(uint) || type == typeof(short) || type == typeof(ushort)
            || type == typeof(byte) || type == typeof(sbyte) || type == typeof(long))
        {
            return "an integer";
        }
        if (type == typeof(bool))
        {
            return "a boolean (true or false)";
        }
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            return "a function";
        }
        return "a " + type.Name;
    }

    // The interpreter's own words when a value is of a kind the parameter does not take.
    private static bool IsConversionFailure(string message) =>
        message.StartsWith("cannot convert", StringComparison.Ordinal);

    private static string Article(string luaType) =>
        luaType.Length > 0 && "aeiou".Contains(luaType[0], StringComparison.Ordinal) ? "an " + luaType : "a " + luaType;
}

/// <summary>A story command refused its arguments (see <see cref="CommandArguments"/>).</summary>
public sealed class CommandArgumentException : ScriptRuntimeException
{
    public CommandArgumentException(string message)
        : base(message)
    {
    }
}
