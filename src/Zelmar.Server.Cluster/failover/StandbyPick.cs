using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Zelmar.Server.Cluster.Failover;

/// <summary>
/// Which process holds a room's standby: of the active processes other than the room's own (and those that
/// just failed it), the one whose hash with the room's name is highest. Standbys spread evenly, and a room
/// gets the same one again while the cluster stays the same.
/// </summary>
public sealed class StandbyPick(IClusterMembershipService membership, ILocalSiloDetails local)
{
    public SiloAddress? For(string room, IReadOnlyCollection<SiloAddress> except)
    {
        SiloAddress? best = null;
        ulong bestScore = 0;
        foreach (var (silo, member) in membership.CurrentSnapshot.Members)
        {
            if (member.Status != SiloStatus.Active || silo.Equals(local.SiloAddress) || except.Contains(silo))
                continue;
            // Picked a few times per room's life: a hash that is the same on every process and every run.
            var score = BinaryPrimitives.ReadUInt64BigEndian(SHA256.HashData(Encoding.UTF8.GetBytes(room + "\n" + silo.ToParsableString())));
            if (best is null || score > bestScore)
                (best, bestScore) = (silo, score);
        }
        return best;
    }
}
