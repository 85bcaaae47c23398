using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

public class ContactTests
{
    private sealed class Seat : Behaviour
    {
        public List<string> Touched { get; } = [];

        protected internal override void OnContact(Node other) => Touched.Add(other.Name);
    }

    private static Seat AddSeat(Node parent, string name)
    {
        var node = parent.AddChild(new Node(name));
        node.Add(new Body { Receives = true });
        return node.Add(new Seat());
    }

    private static Node Spawn(Scene scene, string name, string? tag = null)
    {
        var body = new Node(name) { Tag = tag };
        body.Add(new Body());
        return scene.Add(body);
    }

    [Fact]
    public void Every_body_reaches_every_seat_exactly_once_including_seats_that_arrive_later()
    {
        Node? camera = null;
        var game = TestGames.WithScene(s => camera = s.Add(new Node("camera") { Tag = "MainCamera" }));
        var scene = camera!.Scene!;
        var seats = new List<Seat> { AddSeat(camera, "seat0"), AddSeat(camera, "seat1") };
        Spawn(scene, "deck");
        game.RunSeconds(0.5);
        seats.Add(AddSeat(camera, "seat2"));
        seats.Add(AddSeat(camera, "seat3"));
        Spawn(scene, "carrier");
        game.RunSeconds(0.5);
        Spawn(scene, "marker", "WinGo");
        game.RunSeconds(0.5);

        foreach (var seat in seats)
            Assert.Equal(["deck", "carrier", "marker"], seat.Touched);
    }

    [Fact]
    public void An_inactive_body_waits_and_seats_never_meet_each_other()
    {
        Node? camera = null;
        var game = TestGames.WithScene(s => camera = s.Add(new Node("camera")));
        var seat0 = AddSeat(camera!, "seat0");
        var seat1 = AddSeat(camera!, "seat1");
        var carrier = Spawn(camera!.Scene!, "carrier");
        var carrierSeat = carrier.Add(new Seat());
        carrier.SetActive(false);
        game.RunSeconds(0.2);
        Assert.Empty(seat0.Touched);

        carrier.SetActive(true);
        game.RunSeconds(0.2);
        carrier.SetActive(false);
        carrier.SetActive(true);
        game.RunSeconds(0.2);

        Assert.Equal(["carrier"], seat0.Touched);
        Assert.Equal(["carrier"], seat1.Touched);
        Assert.Equal(["seat0", "seat1"], carrierSeat.Touched);
    }
}
