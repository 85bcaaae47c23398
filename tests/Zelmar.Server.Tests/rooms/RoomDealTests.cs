using Microsoft.Extensions.Configuration;
using Zelmar.Protocol;
using Zelmar.Server.Hosting;
using Zelmar.Server.Rooms;
using Zelmar.Server.Rooms.Hands;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>The room's own deal and the settings that turn it on and seed it.</summary>
public class RoomDealTests
{
    private static int[] Values(string room, int seed)
    {
        var deal = RoomDealer.Deal(room, seed);
        return Enumerable.Range(0, 20).Select(deal.Value).ToArray();
    }

    [Fact]
    public void A_seed_deals_the_same_round_in_a_room_of_the_same_name_from_one_version_to_the_next()
    {
        // Pinned: a bug report's seed must deal this round again, whatever the runtime.
        Assert.Equal([8, 7, 4, 2, 2, 0, 3, 3, 2, 3, 0, 1, 1, 1, 2, 2, 0, 1, 0, 3], Values("500", 2027));
        Assert.Equal(Values("500", 2027), Values("500", 2027));
        Assert.NotEqual(Values("500", 2027), Values("5000", 2027));
        Assert.NotEqual(Values("500", 2027), Values("500", 2028));
    }

    [Fact]
    public void Without_a_seed_every_room_deals_a_whole_round_of_its_own()
    {
        var deals = Enumerable.Range(0, 20).Select(_ => RoomDealer.Deal("500", seed: null)).ToList();
        foreach (var deal in deals)
        {
            Assert.Empty(Zelmar.Rules.Deal.Problems(deal.Cards));
            Assert.Equal(4, deal.PictureIndices.Distinct().Count());
            Assert.All(deal.PictureIndices, p => Assert.InRange(p, 0, CardPictures.Count - 1));
        }
        Assert.True(deals.Select(d => string.Join(",", d.Cards)).Distinct().Count() > 1, "twenty rooms did not all deal alike");
    }

    private static (RoomServerOptions Options, IReadOnlyList<string> Unknown) Read(params (string Key, string Value)[] settings) =>
        RoomServerSettings.Read(new ConfigurationBuilder()
            .AddInMemoryCollection(settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value)))
            .Build());

    [Fact]
    public void The_room_hides_the_hands_and_deals_unseeded_unless_the_settings_say_otherwise()
    {
        Assert.True(new RoomLimits().HideHands);
        Assert.Null(new RoomLimits().DealSeed);
        Assert.True(Read().Options.Room.HideHands);
        Assert.False(Read(("RoomServer:Room:HideHands", "false")).Options.Room.HideHands);
        var (options, unknown) = Read(("RoomServer:Room:HideHands", "true"), ("RoomServer:Room:DealSeed", "-42"));
        Assert.Empty(unknown);
        Assert.True(options.Room.HideHands);
        // A seed is any whole number, negative too.
        Assert.Equal(-42, options.Room.DealSeed);
        Assert.Empty(RoomServerOptionsValidation.Problems(options));
    }

    [Theory]
    [InlineData("RoomServer:Room:DealSeed", "abc", "a whole number")]
    [InlineData("RoomServer:Room:HideHands", "maybe", "true or false")]
    public void A_value_of_the_wrong_kind_is_refused_by_name(string key, string value, string kind)
    {
        var problem = Assert.Throws<SettingsProblem>(() => Read((key, value)));
        Assert.Equal($"{key}={value}: not a value of this setting's kind ({kind})", problem.Message);
    }

    [Fact]
    public void A_room_hides_the_hands_only_with_the_referee_that_follows_them()
    {
        Assert.True(new Room("500", Settings, new RoomLimits { HideHands = true }).HidesHands);
        Assert.False(new Room("500", Settings, new RoomLimits { HideHands = true, Referee = false }).HidesHands);
        Assert.True(new Room("500", Settings, new RoomLimits()).HidesHands);
        Assert.False(new Room("500", Settings, new RoomLimits { HideHands = false }).HidesHands);
    }

    private static readonly RoomSettings Settings = new(4, 60_000, false, true, true, true, true);
}
