using Microsoft.Extensions.Configuration;
using Zelmar.Server.Hosting;

namespace Zelmar.Server.Tests.Referee;

/// <summary>The server setting that switches the referee off, as the standalone server reads it.</summary>
public class RefereeSettingTests
{
    private static RoomServerOptions Read(params (string Key, string Value)[] settings) =>
        new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: false)
            .AddInMemoryCollection(settings.Select(s => new KeyValuePair<string, string?>(s.Key, s.Value)))
            .Build()
            .GetSection(RoomServerOptions.Section).Get<RoomServerOptions>()!;

    [Fact]
    public void The_referee_is_on_by_default_and_one_setting_switches_it_off()
    {
        Assert.True(new RoomServerOptions().Room.Referee);
        Assert.True(Read().Room.Referee);
        var off = Read(("RoomServer:Room:Referee", "false"));
        Assert.False(off.Room.Referee);
        // The other bounds of a room keep their defaults.
        Assert.Equal(new RoomServerOptions().Room with { Referee = false }, off.Room);
    }
}
