using System.Reflection;
using Zelmar.Engine;
using Zelmar.Protocol;
using Zelmar.Table;

namespace Zelmar.Tests.Online;

/// <summary>
/// The wire names are bound to the code once: every row of the room's call table is a remote-callable
/// operation of the game with the same name and argument kinds, and every remote-callable operation of
/// the game is a row, or one of the operations that run only on the device itself.
/// </summary>
public class WireNamesTests
{
    private static readonly IReadOnlyList<(string Type, MethodInfo Method)> Marked =
        typeof(SeatController).Assembly.GetTypes()
            .Where(t => typeof(Behaviour).IsAssignableFrom(t))
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(m => m.IsDefined(typeof(RemoteCallableAttribute), inherit: true))
                .Select(m => (t.Name, m)))
            .ToList();

    private static WireKind KindOf(Type type) =>
        type == typeof(int) ? WireKind.Int
        : type == typeof(float) ? WireKind.Float
        : type == typeof(bool) ? WireKind.Bool
        : type == typeof(string) ? WireKind.String
        : throw new InvalidOperationException($"no wire kind for {type.Name}");

    private static WireKind[] KindsOf(MethodInfo m) => [.. m.GetParameters().Select(p => KindOf(p.ParameterType))];

    public static TheoryData<string> Rows => new(RemoteCallTable.All.Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_call_the_room_relays_is_an_operation_of_the_game_with_the_same_argument_kinds(string name)
    {
        var row = RemoteCallTable.Find(name)!;
        var methods = Marked.Where(m => m.Method.Name == name).ToList();
        Assert.True(methods.Count > 0, $"no remote-callable operation of the game is named {name}");
        Assert.All(methods, m => Assert.Equal(row.Arguments, KindsOf(m.Method)));
    }

    [Fact]
    public void Every_remote_callable_operation_of_the_game_travels_or_is_known_to_stay_on_the_device()
    {
        var strays = Marked
            .Where(m => RemoteCallTable.Find(m.Method.Name) is null && !LocalOnlyCalls.Names.Contains(m.Method.Name))
            .Select(m => $"{m.Type}.{m.Method.Name}")
            .ToList();
        Assert.Empty(strays);
        // A name kept as local-only really is an operation of the game, and really does not travel.
        Assert.All(LocalOnlyCalls.Names, name =>
        {
            Assert.Contains(Marked, m => m.Method.Name == name);
            Assert.Null(RemoteCallTable.Find(name));
        });
    }
}
