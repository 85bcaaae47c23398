namespace Zelmar.Server.Tests.Support;

/// <summary>Waiting for something that another thread or another process brings about, with a deadline that only stops a broken test.</summary>
public static class Eventually
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

    public static async Task True(Func<bool> condition, string what, TimeSpan? deadline = null, Action? step = null)
    {
        var until = DateTime.UtcNow + (deadline ?? Deadline);
        while (true)
        {
            step?.Invoke();
            if (condition())
                return;
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"still waiting for {what}");
            await Task.Delay(5);
        }
    }
}
