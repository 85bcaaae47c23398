using System.Diagnostics;
using System.Text.RegularExpressions;
using Zelmar.Server.Hosting;

namespace Zelmar.Server.Tests.Hosting;

/// <summary>The standalone server program, started as an operator would, from any folder.</summary>
public class StandaloneServerTests
{
    [Fact]
    public async Task Started_from_another_folder_it_reads_its_own_settings_and_does_not_log_every_request()
    {
        var program = typeof(RoomServerApp).Assembly.Location;
        var elsewhere = Directory.CreateTempSubdirectory("zelmar-elsewhere-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = elsewhere,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { program, "--RoomServer:Urls=http://127.0.0.1:0", "--RoomServer:LeaderboardPath=:memory:" })
            start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        server.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        server.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            string Said() { lock (output) return output.ToString(); }
            await Support.Eventually.True(() => Regex.IsMatch(Said(), @"listening on http://127\.0\.0\.1:\d+/"), "the server listening");
            var address = Regex.Match(Said(), @"listening on (http://127\.0\.0\.1:\d+)/").Groups[1].Value;
            using var http = new HttpClient();
            Assert.Equal("ok\n", await http.GetStringAsync(address + "/health"));
            Assert.Equal("open", await http.GetStringAsync(address + "/texts/server"));
            await Task.Delay(300);

            var said = Said();
            Assert.Contains("Content root path: " + Path.GetDirectoryName(program), said);
            // appsettings.json keeps the framework's own request lines at warnings only.
            Assert.DoesNotContain("Request starting", said);
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
            Directory.Delete(elsewhere, recursive: true);
        }
    }
}
