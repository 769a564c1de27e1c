/*
 * Scans by reflection the types that share the board model's namespace and fails if a field type,
 * return type or parameter type comes from the engine's assembly. Matches are gathered as text
 * before the assertion, so one failing run lists them together.
 */
using System.Reflection;
using CafeClues.Game.Board.Model;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>The board model stays plain: nothing of it reaches the engine's scene objects.</summary>
public sealed class ModelShapeTests
{
    [Fact]
    public void No_member_of_the_board_model_names_an_engine_type()
    {
        var engine = typeof(CafeClues.Engine.GameObject).Assembly;
        var model = typeof(BoardModel).Assembly.GetTypes().Where(t => t.Namespace == typeof(BoardModel).Namespace).ToList();
        // An empty list would let the scan pass without checking anything, for example after a
        // namespace rename.
        Assert.NotEmpty(model);
        var found = new List<string>();
        // DeclaredOnly leaves out inherited members, so a match is reported under the type that
        // declares it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var t in model)
        {
            foreach (var f in t.GetFields(all))
            {
                Check(t, f.Name, f.FieldType);
            }
            foreach (var m in t.GetMethods(all))
            {
                Check(t, m.Name, m.ReturnType);
                foreach (var p in m.GetParameters())
                {
                    Check(t, m.Name, p.ParameterType);
                }
            }
        }
        Assert.Empty(found);

        void Check(Type owner, string member, Type type)
        {
            // Arrays and by-ref parameters are unwrapped first; a generic such as a list of engine
            // objects is caught through its type arguments.
            var e = type.HasElementType ? type.GetElementType()! : type;
            if (e.Assembly == engine || (e.IsGenericType && e.GetGenericArguments().Any(a => a.Assembly == engine)))
            {
                found.Add($"{owner.Name}.{member}: {type.Name}");
            }
        }
    }
}
