using Zelmar.Platform.Web;
using Zelmar.Shell;

namespace Zelmar.Platform.Tests.Web;

public class LocalTextResponderTests
{
    public enum Relation
    {
        EqualToBuiltIn,
        DifferentFromBuiltIn,
    }

    public static TheoryData<string, string, Relation> Texts => new()
    {
        { GameSettings.UpdateTextPath, nameof(GameSettings.BuiltInUpdateText), Relation.EqualToBuiltIn },
        { GameSettings.ServerTextPath, nameof(GameSettings.BuiltInServerText), Relation.DifferentFromBuiltIn },
        { GameSettings.OnlineSwitchPath, nameof(GameSettings.BuiltInOnlineSwitchText), Relation.DifferentFromBuiltIn },
        { GameSettings.FriendsSwitchPath, nameof(GameSettings.BuiltInFriendsSwitchText), Relation.EqualToBuiltIn },
        { GameSettings.TreasureBoxPath, nameof(GameSettings.BuiltInTreasureBoxText), Relation.EqualToBuiltIn },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task Serves_each_text_equal_to_or_unlike_its_built_in_one(string path, string builtInSetting, Relation relation)
    {
        string builtIn(GameSettings s) => (string)typeof(GameSettings).GetProperty(builtInSetting)!.GetValue(s)!;
        // Also with built-in texts that happen to be the ones the responder would pick otherwise.
        foreach (var settings in new[] { new GameSettings(), new GameSettings { BuiltInServerText = "open", BuiltInOnlineSwitchText = "rooms" } })
        {
            using var responder = new LocalTextResponder(LocalTexts.For(settings));
            responder.Start(0);
            using var web = new HttpWebClient();

            var served = await web.FetchTextAsync(responder.BaseAddress + path);

            Assert.NotEqual("", served);
            if (relation == Relation.EqualToBuiltIn)
                Assert.Equal(builtIn(settings), served);
            else
                Assert.NotEqual(builtIn(settings), served);
        }
    }

    [Fact]
    public async Task The_probe_page_says_online_and_other_paths_are_not_found()
    {
        using var responder = new LocalTextResponder(LocalTexts.For(new GameSettings()));
        responder.Start(0);
        using var web = new HttpWebClient();

        var probe = new ConnectivityProbe(web, responder.BaseAddress + GameSettings.ProbePath);

        Assert.True(probe.IsOnline());
        Assert.Equal("", probe.GetHtmlFromUri(responder.BaseAddress + "/texts/nothing"));
        Assert.Equal("", await web.FetchTextAsync(responder.BaseAddress + "/"));
    }

    [Fact]
    public void Something_answers_while_it_runs_and_nothing_after()
    {
        var responder = new LocalTextResponder(LocalTexts.For(new GameSettings()));
        responder.Start(0);
        var address = responder.BaseAddress + GameSettings.ProbePath;

        Assert.True(LocalTextResponder.IsAnswering(address));
        Assert.True(LocalTextResponder.IsAnswering($"ws://127.0.0.1:{responder.Port}"));

        responder.Dispose();

        Assert.False(LocalTextResponder.IsAnswering(address));
        Assert.False(LocalTextResponder.IsAnswering("not an address"));
    }

    [Fact]
    public void A_second_responder_on_a_taken_port_fails_with_the_port_named()
    {
        using var first = new LocalTextResponder(LocalTexts.For(new GameSettings()));
        first.Start(0);
        using var second = new LocalTextResponder(LocalTexts.For(new GameSettings()));

        var error = Assert.Throws<InvalidOperationException>(() => second.Start(first.Port));

        Assert.Contains($"127.0.0.1:{first.Port}", error.Message);
    }

    [Fact]
    public void Starts_at_the_probe_address_only_when_nothing_answers_there()
    {
        var settings = new GameSettings { ProbeAddress = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/probe" };

        using var started = LocalTextResponder.StartIfNothingAnswers(settings, out var startedNote);
        using var again = LocalTextResponder.StartIfNothingAnswers(settings, out var againNote);
        using var remote = LocalTextResponder.StartIfNothingAnswers(
            new GameSettings { ProbeAddress = "http://zelmar.example/probe" }, out var remoteNote);

        Assert.NotNull(started);
        Assert.Contains(started.BaseAddress, startedNote);
        Assert.Equal(new Uri(settings.ProbeAddress).Port, started.Port);
        Assert.Null(again);
        Assert.Contains("already answers", againNote);
        Assert.Null(remote);
        Assert.Contains("not on 127.0.0.1", remoteNote);
    }
}
