using System.Net;
using System.Net.Sockets;

namespace Zelmar.EndToEnd.Tests.Journey;

/// <summary>The start and the lobby's entry page without a network, and the online switch that leads to bots that look like people.</summary>
public class EntryAndOfflineTests
{
    [Fact]
    public void Offline_the_gate_shows_its_message_whose_retry_blinks_and_no_login_is_offered()
    {
        using var game = new GameProcess();
        var result = game.RunScript("""
            wait-until Start/SplashPage/HomeBtn active true 5
            tap Start/SplashPage/HomeBtn
            wait 0.1
            expect Start/LoginPage/UpdatePage/MessageConnect active true
            expect Start/LoginPage/LoginBtn active false
            tap Start/LoginPage/UpdatePage/MessageConnect/RetryBtn
            expect Start/LoginPage/UpdatePage/MessageConnect active false
            wait 0.2
            expect Start/LoginPage/UpdatePage/MessageConnect active true
            expect Start/LoginPage/LoginBtn active false
            wait 10
            expect Start/LoginPage/LoginBtn active false
            expect-key HiddenButton absent
            expect-key PlayerName absent
            """);
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    [Fact]
    public void Offline_the_entry_pages_online_button_says_there_is_no_connection_and_offline_still_plays_the_robots()
    {
        using var game = new GameProcess();
        // The lobby lets only a balance that covers the stake play.
        ProfileFiles.Player(game.ProfilePath, 2000f);
        var result = game.RunScript("""
            wait 3.2
            tap Lobby/background/Play
            tap Lobby/background/Offline/EntryChoices/box/OnlineBtn
            expect Lobby/background/Offline/EntryChoices/box/Message active true
            expect Lobby/background/OnlinePanel active false
            wait 3.1
            expect Lobby/background/Offline/EntryChoices/box/Message active false
            tap Lobby/background/Offline/EntryChoices/box/OfflineBtn
            wait-until Offline/MainCamera/seat1 exists true 5
            expect Offline/MainCamera/seat1/namePanel/plate/name text "robot 1"
            expect-key OfflineGame int 0
            expect-key OnlineGame absent
            """, "--scene", "Lobby");
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    [Fact]
    public void Online_with_a_switch_text_equal_to_the_built_in_one_plays_bots_that_look_like_people()
    {
        using var game = new GameProcess();
        ProfileFiles.Player(game.ProfilePath, 2000f);
        var port = FreePort();
        // The game's own server serves the update text as it is built in; used as the switch text, it matches.
        var result = game.Run([
            "--fast", "--seed", "3", "--scene", "Lobby", "--server", $"ws://127.0.0.1:{port}",
            "--set", $"OnlineSwitchAddress=http://127.0.0.1:{port}/texts/update", "--set", "BuiltInOnlineSwitchText=1.0",
            "--script", game.WriteScript("online_bots.txt", """
                wait 3.2
                tap Lobby/background/Play
                tap Lobby/background/Offline/EntryChoices/box/OnlineBtn
                wait-until Offline/MainCamera/seat1 exists true 10
                expect-key OnlineGame int 0
                expect-key OfflineGame absent
                dump Offline/MainCamera/seat1/namePanel/plate/name
                quit
                """),
        ]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var name = result.Output.Split('\n').Single(line => line.TrimStart().StartsWith("name text=", StringComparison.Ordinal));
        Assert.DoesNotContain("robot", name);
        Assert.DoesNotContain("text=\"\"", name);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
