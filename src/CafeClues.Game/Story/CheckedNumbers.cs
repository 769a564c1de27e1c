using System.Globalization;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// Lua numbers passed where the host takes an integer (a command's argument, a factory argument, a record field
/// or an array element) are checked against the integer's range. The interpreter's own conversion casts, so
/// 70000 became mission 4464 and -1 became 65535; here a number outside the range, or not a number at all
/// (NaN), is a script error at the line that passed it. A fraction is cut towards zero, as the cast did.
/// </summary>
internal static class CheckedNumbers
{
    public static void Install()
    {
        Add(typeof(byte), byte.MinValue, byte.MaxValue, "an unsigned 8-bit integer", t => (byte)t);
        Add(typeof(sbyte), sbyte.MinValue, sbyte.MaxValue, "an 8-bit integer", t => (sbyte)t);
        Add(typeof(short), short.MinValue, short.MaxValue, "a 16-bit integer", t => (short)t);
        Add(typeof(ushort), ushort.MinValue, ushort.MaxValue, "an unsigned 16-bit integer", t => (ushort)t);
        Add(typeof(int), int.MinValue, int.MaxValue, "a 32-bit integer", t => (int)t);
        Add(typeof(uint), uint.MinValue, uint.MaxValue, "an unsigned 32-bit integer", t => (uint)t);
        foreach (var type in EnumTypes)
        {
            var underlying = Enum.GetUnderlyingType(type);
            var (min, max) = underlying == typeof(byte) ? (byte.MinValue, byte.MaxValue) : ((double)int.MinValue, (double)int.MaxValue);
            Add(type, min, max, type.Name, t => Enum.ToObject(type, (long)t));
        }
    }

    // The story's enumerations, which scripts pass as numbers.
    private static readonly Type[] EnumTypes =
    [
        typeof(MissionActionType), typeof(MathRelation), typeof(LogicOperator), typeof(InteractiveActionRestrictionType),
    ];

    private static void Add(Type type, double min, double max, string what, Func<double, object> make) =>
        Script.GlobalOptions.CustomConverters.SetScriptToClrCustomConversion(DataType.Number, type, value =>
        {
            var truncated = Math.Truncate(value.Number);
            if (double.IsNaN(truncated) || truncated < min || truncated > max)
            {
                throw new ScriptRuntimeException(string.Create(CultureInfo.InvariantCulture,
                    $"number {value.Number} is out of range for {what} ({min} to {max})"));
            }
            return make(truncated);
        });
}
