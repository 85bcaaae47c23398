using System.Net;
using System.Net.Sockets;
using Zelmar.Server.Tests.Support;

namespace Zelmar.Server.Tests.Hosting;

/// <summary>Settings an operator gets wrong: the start ends at once with one line that names the key and the value, and exit code 2.</summary>
public class SettingsAtStartTests
{
    public static TheoryData<string, string> BadSettings => new()
    {
        { "--RoomServer:MaxRooms=abc", "RoomServer:MaxRooms=abc" },
        { "--RoomServer:MaxConnectionsPerAddress=-5", "RoomServer:MaxConnectionsPerAddress=-5" },
        { "--RoomServer:Connection:MaxBadFrames=-1", "RoomServer:Connection:MaxBadFrames=-1" },
        { "--RoomServer:DrainSeconds=soon", "RoomServer:DrainSeconds=soon" },
        { "--RoomServer:Urls=https://127.0.0.1:0", "RoomServer:Urls=https://127.0.0.1:0" },
        { "--RoomServer:Urls=http://example.net:7710", "RoomServer:Urls=http://example.net:7710" },
        { "--RoomServer:CertificatePath=/nonexistent/server.pfx", "RoomServer:CertificatePath=/nonexistent/server.pfx" },
        { "--RoomServer:KnownProxies=10.0.0.2;proxy.example.net", "RoomServer:KnownProxies=10.0.0.2;proxy.example.net" },
        { "--RoomServer:Room:HideHands=maybe", "RoomServer:Room:HideHands=maybe" },
        { "--RoomServer:Room:DealSeed=abc", "RoomServer:Room:DealSeed=abc" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_value_ends_the_start_with_one_line_naming_it_and_exit_code_2(string argument, string named)
    {
        using var server = Standalone.Start([argument]);
        Assert.Equal(2, await server.Process.ExitAsync(TimeSpan.FromSeconds(30)));
        AssertOneLineNaming(server.Process.Output, named);
    }

    [Fact]
    public async Task A_port_in_use_ends_the_start_with_one_line_naming_the_address()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        using var server = Standalone.Start([$"--RoomServer:Urls=http://127.0.0.1:{port}"]);
        Assert.Equal(2, await server.Process.ExitAsync(TimeSpan.FromSeconds(30)));
        AssertOneLineNaming(server.Process.Output, $"RoomServer:Urls=http://127.0.0.1:{port}");
    }

    [Fact]
    public async Task A_certificate_that_cannot_be_read_ends_the_start_with_one_line_naming_it()
    {
        var folder = Directory.CreateTempSubdirectory("zelmar-certificate-").FullName;
        try
        {
            var certificate = Path.Combine(folder, "server.pfx");
            File.WriteAllText(certificate, "not a certificate");
            using var server = Standalone.Start(["--RoomServer:Urls=https://127.0.0.1:0", $"--RoomServer:CertificatePath={certificate}"]);
            Assert.Equal(2, await server.Process.ExitAsync(TimeSpan.FromSeconds(30)));
            AssertOneLineNaming(server.Process.Output, $"RoomServer:CertificatePath={certificate}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_settings_file_that_cannot_be_read_ends_the_start_with_one_line_naming_it()
    {
        // The program's own folder, copied, with its appsettings.json cut off half way.
        var copy = Directory.CreateTempSubdirectory("zelmar-program-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(Standalone.Program)!))
                File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            File.WriteAllText(Path.Combine(copy, "appsettings.json"), "{ \"RoomServer\": { \"MaxRooms\": ");
            using var server = Standalone.Start(program: Path.Combine(copy, Path.GetFileName(Standalone.Program)));
            Assert.Equal(2, await server.Process.ExitAsync(TimeSpan.FromSeconds(30)));
            AssertOneLineNaming(server.Process.Output, "appsettings.json");
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public async Task A_key_the_server_does_not_know_is_warned_about_by_name_and_the_server_starts()
    {
        using var server = Standalone.Start(["--RoomServer:Url=http://127.0.0.1:7999", "--RoomServer:Room:Refere=false", "--RoomServer:LeaderboardPath=:memory:"]);
        var address = await server.Process.ListeningAsync();
        Assert.Contains("unknown setting RoomServer:Url ", server.Process.Output);
        Assert.Contains("unknown setting RoomServer:Room:Refere ", server.Process.Output);
        using var http = new HttpClient();
        Assert.Equal("ok\n", await http.GetStringAsync(address + "/health"));
    }

    private static void AssertOneLineNaming(string output, string named)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines);
        Assert.Contains(named, line);
        Assert.DoesNotContain("Exception", line);
    }
}
