using Zelmar.Desktop.Text;

namespace Zelmar.Desktop.Tests.Text;

public sealed class LruCacheTests
{
    private readonly List<string> _evicted = [];

    private LruCache<string, int> New(int maxEntries, long maxSize = 1000) =>
        new(maxEntries, maxSize, v => v, (k, _) => _evicted.Add(k));

    [Fact]
    public void The_least_recently_used_entry_goes_first()
    {
        var cache = New(maxEntries: 2);
        cache.Add("a", 1);
        cache.Add("b", 1);
        cache.NextFrame();
        Assert.True(cache.TryGet("a", out _)); // "b" is now the oldest
        cache.NextFrame();
        cache.Add("c", 1);
        Assert.Equal(["b"], _evicted);
        Assert.True(cache.ContainsKey("a"));
        Assert.True(cache.ContainsKey("c"));
        Assert.False(cache.TryGet("b", out _));
    }

    [Fact]
    public void The_size_bound_drops_entries_until_the_rest_fits()
    {
        var cache = New(maxEntries: 100, maxSize: 100);
        cache.Add("a", 40);
        cache.Add("b", 40);
        cache.NextFrame();
        cache.Add("c", 70);
        Assert.Equal(["a", "b"], _evicted);
        Assert.Equal(70, cache.Size);
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Entries_used_in_this_frame_are_kept_past_the_bound()
    {
        var cache = New(maxEntries: 2);
        cache.Add("a", 1);
        cache.Add("b", 1);
        cache.Add("c", 1); // all three are drawn this frame
        Assert.Empty(_evicted);
        Assert.Equal(3, cache.Count);
        cache.NextFrame();
        cache.TryGet("c", out _);
        cache.Add("d", 1);
        Assert.Equal(["a", "b"], _evicted);
    }

    [Fact]
    public void Replacing_an_entry_hands_the_old_value_back()
    {
        var cache = New(maxEntries: 4);
        cache.Add("a", 5);
        cache.Add("a", 7);
        Assert.Equal(["a"], _evicted);
        Assert.True(cache.TryGet("a", out var value));
        Assert.Equal(7, value);
        Assert.Equal(7, cache.Size);
    }

    [Fact]
    public void Clearing_hands_back_every_value()
    {
        var cache = New(maxEntries: 4);
        cache.Add("a", 1);
        cache.Add("b", 2);
        cache.Clear();
        Assert.Equal(["b", "a"], _evicted);
        Assert.Equal(0, cache.Count);
        Assert.Equal(0, cache.Size);
    }
}
