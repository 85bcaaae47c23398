using System.Net.Http.Json;
using System.Text.Json;

namespace Zelmar.Server.Cluster.Tests.Support;

/// <summary>
/// Asks processes for their view of the cluster ten times a second while something happens to the cluster,
/// and keeps every answer that lacks a process it must see throughout: a living process dropped from a view,
/// even for a moment, or a new process that sees a cluster of its own. A process that does not answer (not
/// started yet, or ended) is passed over.
/// </summary>
public sealed class ViewWatch : IAsyncDisposable
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _lapses = [];
    private readonly Task _watching;

    /// <param name="watched">Each process's HTTP address, with the silos it must see active.</param>
    private ViewWatch(IReadOnlyList<(string Name, string HttpAddress, string[] MustSee)> watched) =>
        _watching = Task.WhenAll(watched.Select(w => WatchAsync(w.Name, w.HttpAddress, w.MustSee)));

    public static ViewWatch Start(params (string Name, string HttpAddress, string[] MustSee)[] watched) => new(watched);

    /// <summary>Stops watching; the answers that lacked a process, in the order they came.</summary>
    public async Task<IReadOnlyList<string>> StopAsync()
    {
        await _stop.CancelAsync();
        await _watching;
        lock (_lapses)
            return _lapses.ToList();
    }

    private async Task WatchAsync(string name, string address, string[] mustSee)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                var view = await Http.GetFromJsonAsync<ClusterView>(address + "/cluster", new JsonSerializerOptions(JsonSerializerDefaults.Web), _stop.Token);
                var missing = mustSee.Where(s => !(view?.Members ?? []).Contains(s)).ToArray();
                if (missing.Length > 0)
                    lock (_lapses)
                        _lapses.Add($"{DateTime.UtcNow:HH:mm:ss.fff} {name} ({view?.Silo}) saw [{string.Join(", ", view?.Members ?? [])}], without {string.Join(", ", missing)}");
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                // Not answering: not started yet, ended, or the watch is stopping.
            }
            try
            {
                await Task.Delay(100, _stop.Token);
            }
            catch (TaskCanceledException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!_stop.IsCancellationRequested)
            await StopAsync();
        _stop.Dispose();
    }
}
