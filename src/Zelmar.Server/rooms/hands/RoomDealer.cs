using System.Security.Cryptography;
using System.Text;
using Zelmar.Protocol;
using Zelmar.Rules;
using Zelmar.Server.Referee;

namespace Zelmar.Server.Rooms.Hands;

/// <summary>
/// The room's own deal, drawn as the game's dealer draws it (the rules' shuffle of the sixteen card ids,
/// then the four pictures from the card picture list). With a deal seed the draws come from the rules'
/// seeded generator, seeded from the seed and the room's name, so a seed deals the same round in a room
/// of that name on every run and process. Without one they come from the system's cryptographic source:
/// a seeded generator's few billion seeds could be tried one by one against a player's own hand.
/// </summary>
internal static class RoomDealer
{
    public static StreamedDeal Deal(string room, int? seed) => Draw(seed is { } s ? new SubtractiveGenerator(SeedOf(s, room)) : SecureDraws.Instance);

    public static StreamedDeal Draw(RandomDraws random)
    {
        var ids = new List<int>(TableShape.DeckSize);
        for (var i = 0; i < TableShape.DeckSize; i++)
            ids.Add(i % TableShape.CardIds);
        var cards = Rules.Deal.Shuffle(ids, random);
        var pictures = Rules.Deal.DrawPictures(CardPictures.Count, random);
        return StreamedDeal.Of(pictures, cards);
    }

    /// <summary>The generator's seed for a room: FNV-1a over the seed's four bytes and the name's UTF-8, the same on every runtime.</summary>
    public static int SeedOf(int seed, string room)
    {
        const uint offset = 2166136261, prime = 16777619;
        var hash = offset;
        for (var i = 0; i < 4; i++)
            hash = (hash ^ (byte)(seed >> (8 * i))) * prime;
        foreach (var b in Encoding.UTF8.GetBytes(room))
            hash = (hash ^ b) * prime;
        return unchecked((int)hash);
    }

    private sealed class SecureDraws : RandomDraws
    {
        public static readonly SecureDraws Instance = new();

        public int Range(int n) => RandomNumberGenerator.GetInt32(n);
    }
}
