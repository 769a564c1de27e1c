using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>Raised into the calling Lua code when a script runs past its instruction budget.</summary>
public sealed class ScriptBudgetExceededException : ScriptRuntimeException
{
    public ScriptBudgetExceededException(string what, long budget)
        : base($"script stopped: {what} ran more than {budget} instructions without returning (endless loop?)")
    {
    }
}
