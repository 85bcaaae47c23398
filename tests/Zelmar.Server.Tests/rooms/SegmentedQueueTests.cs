using Zelmar.Server.Rooms;

namespace Zelmar.Server.Tests.Rooms;

/// <summary>The stored calls' queue keeps its items in segments: it must behave as a plain queue across their ends.</summary>
public class SegmentedQueueTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Random_runs_of_adds_and_removes_across_segment_ends_keep_the_order_of_a_plain_queue(int seed)
    {
        var random = new Random(seed);
        var queue = new SegmentedQueue<int>();
        var expected = new Queue<int>();
        var next = 0;
        for (var step = 0; step < 20_000; step++)
        {
            // Long runs one way or the other, so the queue fills several segments and empties to nothing.
            var adding = (step / 700) % 3 != 2;
            if (adding || expected.Count == 0)
            {
                queue.Enqueue(next);
                expected.Enqueue(next++);
            }
            else
                Assert.Equal(expected.Dequeue(), queue.Dequeue());
            if (random.Next(500) == 0)
                Assert.Equal(expected, queue.Items());
            Assert.Equal(expected.Count, queue.Count);
        }
        Assert.Equal(expected, queue.Items());
        Assert.InRange(queue.Capacity, queue.Count, queue.Count + 2 * 256);
    }

    [Fact]
    public void An_emptied_queue_refuses_a_remove_and_takes_items_again()
    {
        var queue = new SegmentedQueue<string>();
        queue.Enqueue("a");
        Assert.Equal("a", queue.Dequeue());
        Assert.Throws<InvalidOperationException>(() => queue.Dequeue());
        queue.Enqueue("b");
        Assert.Equal(["b"], queue.Items());
    }
}
