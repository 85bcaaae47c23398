using Zelmar.Protocol;
using Zelmar.Server.Connections;

namespace Zelmar.Server.Tests.Connections;

/// <summary>A connection's queued messages are copied into frames as they come: the frames must hold them all, in order, within the limits.</summary>
public class FrameBufferTests
{
    public static TheoryData<string, int, int> Runs => new()
    {
        // run, messages, bytes of each message's string
        { "one small message", 1, 10 },
        { "fifteen: the short count form", 15, 10 },
        { "sixteen: the long count form", 16, 10 },
        { "over the count limit", WireLimits.MaxMessagesPerFrame * 2 + 5, 1 },
        { "over the size limit", 300, 1000 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Queued_messages_leave_in_frames_that_read_back_in_order_within_the_limits(string run, int count, int size)
    {
        var messages = Enumerable.Range(0, count)
            .Select(i => Wire.Encode(new Refused(RefusalCode.BadMessage, $"{i}:" + new string('x', size)))).ToList();
        var buffer = new FrameBuffer();
        foreach (var message in messages)
            buffer.Add(message);

        var read = new List<string>();
        for (var f = 0; f < buffer.FrameCount; f++)
        {
            var (frame, inFrame, messageBytes) = buffer.Frame(f);
            Assert.InRange(frame.Length, 1, WireLimits.MaxFrameBytes);
            var decoded = FrameCodec.DecodeServer(frame);
            Assert.True(decoded.Ok, $"{run}: {decoded.Detail}");
            Assert.Equal(inFrame, decoded.Count);
            Assert.Equal(messageBytes, decoded.Messages.Sum(m => Wire.Encode(m).Length));
            read.AddRange(decoded.Messages.Cast<Refused>().Select(r => r.Detail));
        }

        Assert.Equal(messages.Select((_, i) => $"{i}:" + new string('x', size)), read);
        Assert.Equal(count > WireLimits.MaxMessagesPerFrame || count * size > WireLimits.MaxFrameBytes, buffer.FrameCount > 1);

        buffer.Clear();
        Assert.True(buffer.IsEmpty);
        buffer.Add(messages[0]);
        Assert.Equal(1, buffer.FrameCount);
        Assert.Equal(FrameCodec.Build([messages[0]]), buffer.Frame(0).Frame.ToArray());
    }
}
