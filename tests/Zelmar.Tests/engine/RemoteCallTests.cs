using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

public class RemoteCallTests
{
    private sealed class SeatCalls : Behaviour
    {
        public List<string> Calls { get; } = [];

        [RemoteCallable] public void CardClick(int slot) => Calls.Add($"CardClick({slot})");
        [RemoteCallable] public void TimeShow(float fill) => Calls.Add($"TimeShow({fill})");
        [RemoteCallable] public void CmdActivePicIdAndName(int picId, string name) => Calls.Add($"Pic({picId},{name})");
        [RemoteCallable] public void CmdActivation(bool on) => Calls.Add($"Activation({on})");
        [RemoteCallable] public void ShowMessage1() => Calls.Add("ShowMessage1");
        [RemoteCallable] public void ShowMessage1(string text) => Calls.Add($"ShowMessage1({text})");
        public void NotRemote(int x) => Calls.Add("NotRemote");
    }

    private sealed class Listener : Behaviour
    {
        public int Heard;
        [RemoteCallable] public void CardClick(int slot) => Heard++;
    }

    private sealed class BadParameter : Behaviour
    {
        [RemoteCallable] public void Wrong(double x) { }
    }

    private static (Node Node, SeatCalls Seat, Listener Listener) Seat()
    {
        var node = new Node("seat");
        return (node, node.Add(new SeatCalls()), node.Add(new Listener()));
    }

    public static TheoryData<string, object?[], RemoteCallOutcome, string?> Cases => new()
    {
        { "CardClick", [2], RemoteCallOutcome.Delivered, "CardClick(2)" },
        { "TimeShow", [0.5f], RemoteCallOutcome.Delivered, "TimeShow(0.5)" },
        { "CmdActivePicIdAndName", [19, "robot 1"], RemoteCallOutcome.Delivered, "Pic(19,robot 1)" },
        { "CmdActivePicIdAndName", [19, null], RemoteCallOutcome.Delivered, "Pic(19,)" },
        { "CmdActivation", [true], RemoteCallOutcome.Delivered, "Activation(True)" },
        { "ShowMessage1", [], RemoteCallOutcome.Delivered, "ShowMessage1" },
        { "ShowMessage1", ["hi"], RemoteCallOutcome.Delivered, "ShowMessage1(hi)" },
        { "CardClick", [2.0], RemoteCallOutcome.WrongArguments, null },
        { "CardClick", [2L], RemoteCallOutcome.WrongArguments, null },
        { "CardClick", ["2"], RemoteCallOutcome.WrongArguments, null },
        { "CardClick", [], RemoteCallOutcome.WrongArguments, null },
        { "TimeShow", [1], RemoteCallOutcome.WrongArguments, null },
        { "CmdActivePicIdAndName", ["robot 1", 19], RemoteCallOutcome.WrongArguments, null },
        { "NotRemote", [1], RemoteCallOutcome.UnknownName, null },
        { "CmdWinGo", [], RemoteCallOutcome.UnknownName, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Calls_reach_the_operation_of_that_name_only_with_exactly_typed_arguments(
        string name, object?[] args, RemoteCallOutcome expected, string? call)
    {
        var (node, seat, _) = Seat();
        Assert.Equal(expected, RemoteCalls.Invoke(node, name, args));
        Assert.Equal(call is null ? [] : [call], seat.Calls);
    }

    [Fact]
    public void A_call_reaches_every_behaviour_of_the_node_that_has_it_but_not_a_disabled_one()
    {
        var (node, seat, listener) = Seat();
        RemoteCalls.Invoke(node, "CardClick", 1);
        listener.Enabled = false;
        RemoteCalls.Invoke(node, "CardClick", 3);
        Assert.Equal(["CardClick(1)", "CardClick(3)"], seat.Calls);
        Assert.Equal(1, listener.Heard);
        node.Destroy();
        Assert.Equal(RemoteCallOutcome.NoSuchNode, RemoteCalls.Invoke(node, "CardClick", 1));
    }

    [Fact]
    public void An_operation_with_a_type_the_wire_cannot_carry_is_a_programming_error()
    {
        var node = new Node("bad");
        node.Add(new BadParameter());
        var error = Assert.Throws<InvalidOperationException>(() => RemoteCalls.Invoke(node, "Wrong", 1.0));
        Assert.Contains("Double", error.Message);
    }
}
